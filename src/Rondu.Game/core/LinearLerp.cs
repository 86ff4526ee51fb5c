namespace Rondu;

/// <summary>A list of keys evaluated by straight lines between neighbours; the value holds before the first and after the last key.</summary>
public sealed class LinearLerp
{
    public readonly struct Key(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        public float Time { get; } = time;
        public float Value { get; } = value;
        /// <summary>Kept with the key; the evaluation is linear and does not use it.</summary>
        public float InTangent { get; } = inTangent;
        /// <summary>Kept with the key; the evaluation is linear and does not use it.</summary>
        public float OutTangent { get; } = outTangent;
    }

    private readonly List<Key> _keyFrameList = new();

    public int KeyCount => _keyFrameList.Count;

    /// <summary>Appends a key; keys are expected in time order.</summary>
    public void AddKey(Key frame) => _keyFrameList.Add(frame);

    public void AddKey(float time, float value) => _keyFrameList.Add(new Key(time, value));

    /// <summary>
    /// The value at a time. A time equal to a key's time belongs to the segment ending at that key,
    /// so it yields that key's value. An empty list gives 0.
    /// </summary>
    public float Evaluate(float time)
    {
        var count = _keyFrameList.Count;
        if (count == 0) return 0f;
        var found = -1;
        for (var i = count - 1; i >= 0; i--)
        {
            if (_keyFrameList[i].Time < time)
            {
                found = i;
                break;
            }
        }
        if (found == count - 1) return _keyFrameList[found].Value;
        if (found < 0) return _keyFrameList[0].Value;
        var k0 = _keyFrameList[found];
        var k1 = _keyFrameList[found + 1];
        var span = k1.Time - k0.Time;
        if (span <= 0f) return k1.Value;
        // Measured from the earlier key, so the line meets both keys' values.
        var f = (time - k0.Time) / span;
        return k0.Value + (k1.Value - k0.Value) * f;
    }
}
