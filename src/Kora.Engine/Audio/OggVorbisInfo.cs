/*
 * Works out a sound's length by hopping from page to page without decoding any audio. Read first
 * validates the opening page and takes channels, rate and stream serial from it, then walks the
 * pages again from offset 0 to find the highest sample position of that stream. Damage after the
 * first page ends the walk instead of throwing, so the length covers the complete pages read so
 * far.
 */
using System.Buffers.Binary;

namespace Kora.Engine.Audio;

/// <summary>
/// Reads what an Ogg Vorbis file says about itself (channels, sample rate, length) from its page
/// headers, without decoding. Used where no decoder is at hand: the muted and recording devices.
/// </summary>
public readonly record struct OggVorbisInfo(int Channels, int SampleRate, long TotalSamples)
{
    public double LengthSeconds => SampleRate > 0 ? (double)TotalSamples / SampleRate : 0;

    private const int PageHeaderSize = 27;

    /// <exception cref="InvalidDataException">The bytes are not an Ogg Vorbis stream.</exception>
    public static OggVorbisInfo Read(ReadOnlySpan<byte> data)
    {
        if (!IsPageAt(data, 0)) throw new InvalidDataException("not an Ogg stream (no \"OggS\" page at the start)");
        var firstSegments = data[26];
        // The body follows a table of one byte per segment: with 1 segment it starts at 28, so at
        // least 44 bytes are needed.
        var firstBody = PageHeaderSize + firstSegments;
        if (data.Length < firstBody + 16) throw new InvalidDataException("Ogg stream cut short in its first page");
        var id = data[firstBody..];
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
            throw new InvalidDataException("Ogg stream does not carry Vorbis audio");
        var channels = id[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..16]);
        if (channels == 0 || rate <= 0) throw new InvalidDataException($"bad Vorbis header (channels {channels}, rate {rate})");
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data[14..18]);

        long samples = 0;
        var pos = 0;
        while (IsPageAt(data, pos))
        {
            var segments = data[pos + 26];
            var headerEnd = pos + PageHeaderSize + segments;
            if (headerEnd > data.Length) break;
            var bodySize = 0;
            // The body size is the sum of the table's bytes: 255, 255 and 10 give 520.
            foreach (var lacing in data[(pos + PageHeaderSize)..headerEnd]) bodySize += lacing;
            if (headerEnd + bodySize > data.Length) break;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data[(pos + 6)..(pos + 14)]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 14)..(pos + 18)]);
            // Pages of other streams are skipped, and a granule of -1, which marks a page where no
            // packet ends, never exceeds samples.
            if (pageSerial == serial && granule > samples) samples = granule;
            pos = headerEnd + bodySize;
        }
        return new OggVorbisInfo(channels, rate, samples);
    }

    private static bool IsPageAt(ReadOnlySpan<byte> data, int pos) =>
        pos >= 0 && pos + PageHeaderSize <= data.Length && data.Slice(pos, 4).SequenceEqual("OggS"u8);
}
