/*
 * Checks OggVorbisInfo.Read against real sound files and against damaged bytes made from one of
 * them. Good files must give exact header values, and bytes that are not Ogg Vorbis must raise
 * InvalidDataException with a message. A file cut after its headers is still accepted, with a
 * smaller sample count.
 */
using Kora.Engine.Audio;

namespace Kora.Engine.Tests.Audio;

public class OggVorbisInfoTests
{
    // Sample counts as soxi reports them for the generated effects.
    [Theory]
    [InlineData("acierto.ogg", 36162)]
    [InlineData("error.ogg", 14112)]
    [InlineData("click.ogg", 2646)]
    [InlineData("click_keypad.ogg", 3528)]
    [InlineData("acierto_corto.ogg", 18522)]
    [InlineData("info_robot_session.ogg", 16758)]
    [InlineData("pop.ogg", 3969)]
    public void Reads_length_of_the_game_sounds(string file, long samples)
    {
        var info = OggVorbisInfo.Read(SoundFiles.Read(file));
        Assert.Equal(1, info.Channels);
        Assert.Equal(44100, info.SampleRate);
        Assert.Equal(samples, info.TotalSamples);
        // The shortest clip lasts 2646 / 44100 = 0.06 s and the longest 36162 / 44100 = 0.82 s, so
        // a wrong unit or divisor falls outside.
        Assert.InRange(info.LengthSeconds, 0.05, 1.0);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var ogg = SoundFiles.Read("pop.ogg");
        // Patched on a copy, because the truncated case below still needs the intact bytes.
        var notVorbis = (byte[])ogg.Clone();
        notVorbis[28 + 1] = (byte)'X'; // "vorbis" in the first packet (27-byte header + 1 lacing byte)
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "text", "hola, no soc un so"u8.ToArray() },
            { "cut in the first page", ogg[..30] },
            { "not vorbis", notVorbis },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_bytes_that_are_not_ogg_vorbis(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_file_cut_after_its_headers_reports_what_it_holds()
    {
        var ogg = SoundFiles.Read("acierto.ogg");
        var cut = OggVorbisInfo.Read(ogg[..(ogg.Length / 2)]);
        var whole = OggVorbisInfo.Read(ogg);
        // The upper bound is one less than the full count, so reporting the whole length for half
        // a file fails.
        Assert.InRange(cut.TotalSamples, 0, whole.TotalSamples - 1);
    }
}
