using Kora.Engine.Audio;

namespace Kora.Engine.Assets;

/// <summary>A sound kept as its OGG bytes when no audio device decodes it (headless runs, tools).</summary>
public sealed class EncodedSound : ISoundData
{
    public EncodedSound(string name, byte[] bytes) { Name = name; Bytes = bytes; }
    public string Name { get; }
    public byte[] Bytes { get; }
    public double LengthSeconds => 0;
}
