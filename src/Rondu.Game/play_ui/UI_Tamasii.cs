using System.Globalization;

namespace Rondu;

/// <summary>
/// A spirit released by a Good hit (one of the playing song's variants) or a miss (one of three sinking ones);
/// one of a ring of 20. Driven by the song clock so it freezes with the play. Spirits further left are drawn
/// above those to their right.
/// </summary>
public sealed class UI_Tamasii : UI_AnimatorBase
{
    /// <summary>Variants per song, Music01 to Music15; the three miss spirits follow them.</summary>
    public static readonly int[] VariantCounts = [6, 7, 5, 5, 4, 8, 5, 7, 6, 4, 4, 5, 5, 1, 1];
    public const int TypeCount = 76;
    public const int FailCount = 3;

    /// <summary>State name per spirit type: "AnimTamasiiMusic01_01" ... "AnimTamasiiMusic15_01", "AnimTamasiiFail01" ... "AnimTamasiiFail03".</summary>
    public static readonly string[] TypeStrings = MakeTypeStrings();

    public string[] _typeStrings = TypeStrings;
    public int _originalSortOrder;
    private Action? _stop;

    private static string[] MakeTypeStrings()
    {
        var names = new List<string>(TypeCount);
        for (int song = 0; song < VariantCounts.Length; song++)
            for (int v = 1; v <= VariantCounts[song]; v++)
                names.Add(string.Format(CultureInfo.InvariantCulture, "AnimTamasiiMusic{0:D2}_{1:D2}", song + 1, v));
        for (int f = 1; f <= FailCount; f++) names.Add(string.Format(CultureInfo.InvariantCulture, "AnimTamasiiFail{0:D2}", f));
        return [.. names];
    }

    public override void Initialize()
    {
        base.Initialize();
        InitAnimator();
        _stop = Stop;
        _originalSortOrder = _imageList is { Count: > 0 } images ? images[0].SortingOrder : 0;
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        Stop();
    }

    public void Appear(int type)
    {
        if (type < 0 || type >= _typeStrings.Length) return;
        Play();
        if (!MakeStateStartTime(_typeStrings[type], false, _stop, -1)) Stop();
    }

    protected override void Tick()
    {
        SetAnimatorTime();
        if (!_isPlay || _imageList is not { Count: > 0 } images) return;
        float x = images[0].Transform.LocalPosition.X + Transform.LocalPosition.X;
        images[0].SortingOrder = _originalSortOrder + (int)((640f - x) * 0.1f);
    }
}
