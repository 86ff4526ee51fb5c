using Concentus;
using Concentus.Enums;

namespace Rondu.Platform.Movie;

/// <summary>A movie's optional sound: 48 kHz PCM to Opus packets for the writer, and back to PCM.</summary>
public static class MovieAudioTrack
{
    /// <summary>Encodes interleaved samples (48 kHz) into the writer's audio track, 20 ms a packet; the last packet is padded with silence.</summary>
    public static void Write(MovieFileWriter writer, ReadOnlySpan<float> interleaved, int channels)
    {
        var encoder = OpusCodecFactory.CreateEncoder(MovieFileFormat.AudioSampleRate, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = channels * 64000;
        const int frame = MovieFileFormat.AudioPacketFrames;
        var block = new float[frame * channels];
        var packet = new byte[4000];
        for (var pos = 0; pos < interleaved.Length; pos += block.Length)
        {
            var n = Math.Min(block.Length, interleaved.Length - pos);
            Array.Clear(block);
            interleaved.Slice(pos, n).CopyTo(block);
            var len = encoder.Encode(block, frame, packet, packet.Length);
            if (len < 0) throw new InvalidOperationException($"Opus encoder failed ({len})");
            writer.AddAudioPacket(packet.AsSpan(0, len));
        }
    }

    /// <summary>The whole track as interleaved samples at 48 kHz; empty when the movie has none.</summary>
    public static float[] Decode(MovieFileReader reader)
    {
        var info = reader.Info;
        if (!info.HasAudio || reader.AudioPacketCount == 0) return [];
        var channels = info.AudioChannels;
        const int frame = MovieFileFormat.AudioPacketFrames;
        var decoder = OpusCodecFactory.CreateDecoder(MovieFileFormat.AudioSampleRate, channels);
        var pcm = new float[(long)reader.AudioPacketCount * frame * channels];
        var packet = new byte[4000];
        for (var p = 0; p < reader.AudioPacketCount; p++)
        {
            var len = reader.ReadAudioPacket(p, packet);
            var n = decoder.Decode(packet.AsSpan(0, len), pcm.AsSpan(p * frame * channels, frame * channels), frame, false);
            if (n < 0) throw new InvalidDataException($"audio packet {p} does not decode ({n})");
        }
        return pcm;
    }
}
