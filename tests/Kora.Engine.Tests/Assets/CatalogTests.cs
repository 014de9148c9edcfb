/*
 * Parses catalogue JSON and checks what is kept, what is refused and what is written back. An
 * entry that cannot be accepted is left out and noted in Problems, so the tests look at both Find
 * and Problems. No asset file is opened here.
 */
using Kora.Engine.Assets;

namespace Kora.Engine.Tests.Assets;

public class CatalogTests
{
    /// <summary>
    /// Has the 64 hex digits of a SHA-256; it is compared with no content, as these tests work on
    /// the catalogue alone.
    /// </summary>
    private const string Hash = "0000000000000000000000000000000000000000000000000000000000000000";

    [Theory]
    [InlineData("pictures/a.png", true)]
    [InlineData("../outside.png", false)]
    [InlineData("pictures/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("a//b", false)]
    public void Entries_with_unsafe_paths_are_refused(string file, bool kept)
    {
        // The path goes through the serializer so that its backslash is escaped; pasted in raw,
        // a\b would reach the parser as a JSON backspace escape.
        var json = "{\"entries\":[{\"address\":\"a\",\"kind\":\"picture\",\"file\":" + System.Text.Json.JsonSerializer.Serialize(file) +
                   ",\"size\":1,\"sha256\":\"" + Hash + "\",\"labels\":[]}]}";
        var c = Catalog.Parse(json);
        Assert.Equal(kept, c.Find("a") != null);
        Assert.Equal(!kept, c.Problems.Count > 0);
    }

    [Fact]
    public void Round_trip_keeps_every_field_and_writes_the_same_text_twice()
    {
        var c = new Catalog(new[]
        {
            new CatalogEntry { Address = "u", Kind = AssetKind.Record, File = "records/u.json", Size = 3, Sha256 = Hash, Labels = new[] { "PREMIUM" }, Dependencies = new[] { "p" } },
            new CatalogEntry { Address = "p", Kind = AssetKind.Picture, File = "pictures/p.png", Size = 9, Sha256 = Hash },
        });
        var text = c.ToJson();
        var back = Catalog.Parse(text);
        Assert.Equal(text, back.ToJson());
        var u = back.Find("u")!;
        Assert.Equal((AssetKind.Record, 3L, "p", "PREMIUM"), (u.Kind, u.Size, u.Dependencies[0], u.Labels[0]));
        // Only u carries the label; p is added after it as its dependency.
        Assert.Equal(new[] { "u", "p" }, back.WithDependencies(back.WithAnyLabel(new[] { "PREMIUM" })).Select(e => e.Address));
    }

    [Fact]
    public void A_malformed_entry_is_reported_and_the_others_kept()
    {
        var json = "{\"entries\":[{\"address\":\"a\",\"kind\":\"nonsense\",\"file\":\"x\",\"size\":1,\"sha256\":\"" + Hash + "\"}," +
                   "{\"address\":\"b\",\"kind\":\"sound\",\"file\":\"s/b.ogg\",\"size\":1,\"sha256\":\"" + Hash + "\"}]}";
        var c = Catalog.Parse(json);
        Assert.Null(c.Find("a"));
        Assert.NotNull(c.Find("b"));
        Assert.Single(c.Problems);
    }
}
