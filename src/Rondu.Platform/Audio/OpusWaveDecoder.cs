using System.Buffers.Binary;
using Concentus;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// Decodes one Opus cue into its <see cref="WaveData"/> on a background thread, publishing decoded frames
/// as it goes so playback can start before the whole song is decoded.
/// </summary>
internal sealed class OpusWaveDecoder : IDisposable
{
    private readonly byte[] _data;
    private readonly CueInfo _cue;
    private readonly Thread _thread;
    private volatile bool _stop;

    private OpusWaveDecoder(CueInfo cue, byte[] data)
    {
        _cue = cue;
        _data = data;
        Wave = new WaveData(new float[(long)cue.NumFrames * cue.Channels], cue.Channels, 48000, cue.NumFrames, complete: false);
        _thread = new Thread(Run) { IsBackground = true, Name = $"opus {cue.Name}", Priority = ThreadPriority.BelowNormal };
    }

    public WaveData Wave { get; }

    public static OpusWaveDecoder Start(CueInfo cue, byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException($"cue {cue.Name}: Opus data is truncated");
        var d = new OpusWaveDecoder(cue, data);
        d._thread.Start();
        return d;
    }

    private void Run()
    {
        try
        {
            var ch = _cue.Channels;
            var frameSize = BinaryPrimitives.ReadInt32LittleEndian(_data);
            var preSkip = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(4));
            var packets = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(8));
            if (frameSize is <= 0 or > 5760 || preSkip < 0 || packets < 0) throw new InvalidDataException("bad Opus header");
            var decoder = OpusCodecFactory.CreateDecoder(48000, ch);
            var pcm = new float[frameSize * ch];
            var dest = Wave.Samples;
            var pos = 12;
            long produced = 0; // frames out of the decoder, pre-skip included
            var written = 0;
            for (var p = 0; p < packets && !_stop; p++)
            {
                if (pos + 2 > _data.Length) throw new InvalidDataException("Opus data is truncated");
                int len = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(pos));
                pos += 2;
                if (pos + len > _data.Length) throw new InvalidDataException("Opus data is truncated");
                var n = decoder.Decode(_data.AsSpan(pos, len), pcm, frameSize, false);
                pos += len;
                for (var f = 0; f < n && written < _cue.NumFrames; f++, produced++)
                {
                    if (produced < preSkip) continue;
                    for (var c = 0; c < ch; c++) dest[written * ch + c] = pcm[f * ch + c];
                    written++;
                }
                Wave.Publish(written);
            }
            Wave.Publish(_cue.NumFrames); // anything the packets did not cover stays silent
        }
        catch (Exception e)
        {
            Log.Error($"audio: decoding cue {_cue.Name} failed: {e.Message}");
            Wave.Publish(_cue.NumFrames);
        }
    }

    public void Dispose()
    {
        _stop = true;
    }
}
