/*
 * Decodes real game sounds with OggDecoder and checks the format, length and loudness of the
 * resulting PCM, then feeds it bytes that are not a complete sound. Good files come from
 * SoundFiles, so the tests need the repository's content folder. BadFiles supplies the refused
 * inputs by name, and the name serves as the failure message.
 */
using Kora.Engine.MonoGame.Audio;

namespace Kora.Engine.MonoGame.Tests.Audio;

public class OggDecoderTests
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
    public void Decodes_the_game_sounds_to_16_bit_pcm(string file, long frames)
    {
        var pcm = OggDecoder.Decode(SoundFiles.Read(file));
        Assert.Equal(1, pcm.Channels);
        Assert.Equal(44100, pcm.SampleRate);
        Assert.Equal(frames, pcm.Frames);
        // Mono 16-bit sound takes 2 bytes per frame, so the 3969 frames of pop.ogg must give 7938
        // bytes.
        Assert.Equal(frames * 2, pcm.Data.Length);

        var peak = 0;
        // The cast to int matters: Math.Abs of the short -32768 would throw, while as an int it
        // gives 32768 and fails the range check below.
        for (var i = 0; i < pcm.Data.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(pcm.Data, i)));
        Assert.InRange(peak, 32767 / 10, 32767); // audible, and the generator keeps peaks below full scale
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // A cut from a real file starts with proper Ogg bytes, so it gets further than plain text
        // would.
        var ogg = SoundFiles.Read("pop.ogg");
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "text", "hola, no soc un so"u8.ToArray() },
            { "headers only", ogg[..60] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_bytes_are_refused_with_one_kind_of_error(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => OggDecoder.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
