/*
 * Decodes a whole Ogg Vorbis file held in memory into 16-bit samples. Decode reads blocks of
 * floats from NVorbis, converts each to two bytes and collects them in a stream, then returns them
 * as a Pcm with the format and length. Every failure leaves as an InvalidDataException.
 */
using NVorbis;

namespace Kora.Engine.MonoGame.Audio;

/// <summary>Ogg Vorbis → interleaved 16-bit little-endian PCM, as <c>SoundEffect</c> takes it.</summary>
public static class OggDecoder
{
    /// <summary>
    /// As Decode fills it, Data holds Frames * Channels * 2 bytes; one frame is one sample for each
    /// channel.
    /// </summary>
    public readonly record struct Pcm(byte[] Data, int SampleRate, int Channels, long Frames)
    {
        public double LengthSeconds => SampleRate > 0 ? (double)Frames / SampleRate : 0;
    }

    /// <exception cref="InvalidDataException">Not a readable mono or stereo Ogg Vorbis stream.</exception>
    public static Pcm Decode(byte[] ogg)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo play)");
            if (rate <= 0) throw new InvalidDataException($"sample rate {rate}");

            using var pcm = new MemoryStream();
            var buffer = new float[4096 * channels];
            var bytes = new byte[buffer.Length * 2];
            long samples = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    // Decoded audio can overshoot 1.0, and without the clamp the cast would wrap
                    // to the opposite sign: 1.2 becomes 39320 and is held at 32767. The low byte
                    // goes first, so 0.5 becomes 16384, stored as 00 40 in hex.
                    var s = (short)Math.Clamp((int)MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue);
                    bytes[2 * i] = (byte)s;
                    bytes[2 * i + 1] = (byte)(s >> 8);
                }
                pcm.Write(bytes, 0, read * 2);
                samples += read;
            }
            if (samples == 0) throw new InvalidDataException("no audio in the stream");
            // The count covers all channels, so 88200 stereo samples are 44100 frames, one second
            // at 44100 Hz.
            return new Pcm(pcm.ToArray(), rate, channels, samples / channels);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e)
        {
            // NVorbis reports a bad stream through several exception types; callers want one.
            throw new InvalidDataException($"not a readable Ogg Vorbis stream: {e.Message}", e);
        }
    }
}
