using System.Buffers.Binary;
using Concentus;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// Decodes one Opus cue into its <see cref="WaveData"/>, a stretch of packets per turn on the
/// <see cref="OpusDecoderPool"/>'s workers, publishing decoded frames as it goes so playback can start before
/// the whole song is decoded. A damaged cue is logged and the rest of it stays silent.
/// </summary>
internal sealed class OpusWaveDecoder : IDisposable
{
    private readonly byte[] _data;
    private readonly CueInfo _cue;
    private volatile bool _stop;

    // Decoding state between turns; only the worker running the turn touches it.
    private IOpusDecoder? _decoder;
    private float[] _pcm = [];
    private int _frameSize;
    private int _preSkip;
    private int _packets;
    private int _packet;
    private int _pos;
    private long _produced; // frames out of the decoder, pre-skip included
    private int _written;

    private OpusWaveDecoder(CueInfo cue, byte[] data)
    {
        _cue = cue;
        _data = data;
        Wave = new WaveData(new float[(long)cue.NumFrames * cue.Channels], cue.Channels, 48000, cue.NumFrames, complete: false);
    }

    public WaveData Wave { get; }
    public string CueName => _cue.Name;
    public bool IsStopped => _stop;

    /// <summary>Queues the cue on <paramref name="pool"/> (the shared one unless given).</summary>
    public static OpusWaveDecoder Start(CueInfo cue, byte[] data, OpusDecoderPool? pool = null)
    {
        if (data.Length < 12) throw new InvalidDataException($"cue {cue.Name}: Opus data is truncated");
        var d = new OpusWaveDecoder(cue, data);
        (pool ?? OpusDecoderPool.Shared).Enqueue(d);
        return d;
    }

    /// <summary>
    /// Decodes up to <paramref name="maxPackets"/> more packets; true when the wave is finished (decoded,
    /// damaged or stopped), with every frame published.
    /// </summary>
    public bool DecodeSome(int maxPackets)
    {
        try
        {
            if (_decoder is null) Open();
            var ch = _cue.Channels;
            var dest = Wave.Samples;
            for (var turn = 0; turn < maxPackets && _packet < _packets && !_stop; turn++, _packet++)
            {
                if (_pos + 2 > _data.Length) throw new InvalidDataException("Opus data is truncated");
                int len = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(_pos));
                _pos += 2;
                if (_pos + len > _data.Length) throw new InvalidDataException("Opus data is truncated");
                var n = _decoder!.Decode(_data.AsSpan(_pos, len), _pcm, _frameSize, false);
                _pos += len;
                for (var f = 0; f < n && _written < _cue.NumFrames; f++, _produced++)
                {
                    if (_produced < _preSkip) continue;
                    for (var c = 0; c < ch; c++) dest[_written * ch + c] = _pcm[f * ch + c];
                    _written++;
                }
                Wave.Publish(_written);
            }
            if (_packet < _packets && !_stop) return false;
        }
        catch (Exception e)
        {
            Log.Error($"audio: decoding cue {_cue.Name} failed: {e.Message}");
        }
        Finish();
        return true;
    }

    private void Open()
    {
        _frameSize = BinaryPrimitives.ReadInt32LittleEndian(_data);
        _preSkip = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(4));
        _packets = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(8));
        if (_frameSize is <= 0 or > 5760 || _preSkip < 0 || _packets < 0) throw new InvalidDataException("bad Opus header");
        _pcm = new float[_frameSize * _cue.Channels];
        _pos = 12;
        _decoder = OpusCodecFactory.CreateDecoder(48000, _cue.Channels);
    }

    /// <summary>Anything the packets did not cover stays silent; the decoder's memory goes with the turn.</summary>
    private void Finish()
    {
        Wave.Publish(_cue.NumFrames);
        (_decoder as IDisposable)?.Dispose(); // a native decoder holds unmanaged state
        _decoder = null;
        _pcm = [];
    }

    /// <summary>Stops decoding at the next packet; what is not decoded by then stays silent.</summary>
    public void Dispose()
    {
        _stop = true;
    }
}
