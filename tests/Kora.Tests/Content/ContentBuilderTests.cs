/*
 * Runs the content builder as a child process over a tiny source tree and checks the pack it
 * writes. The constructor lays out the sources under a unique temp folder, Build runs the tool on
 * them and returns exit code and output, and Snapshot records the state of the pack between runs.
 * Both tests build once, then build again, either with unchanged sources or after WriteUnit has
 * replaced the unit with a broken one. The machine needs the dotnet command and the speech, audio
 * and SVG tools that Build looks for.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kora.Engine.Assets;

namespace Kora.Tests.Content;

/// <summary>The real builder as a subprocess over small sources written by the test.</summary>
public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test its own sources,
    /// pack and cache.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kora-builder-" + Guid.NewGuid().ToString("N"));
    private readonly string _repo;
    private string Src => Path.Combine(_root, "src");
    private string Out => Path.Combine(_root, "pack");

    public ContentBuilderTests()
    {
        _repo = new ShippedPackLocator().RepoRoot;
        Directory.CreateDirectory(Path.Combine(Src, "art", "ui"));
        Directory.CreateDirectory(Path.Combine(Src, "units", "primero"));
        Directory.CreateDirectory(Path.Combine(Src, "sounds"));
        File.WriteAllText(Path.Combine(Src, "art", "ui", "star_on.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect width="40" height="30" fill="#FFC145"/></svg>""");
        File.Copy(Path.Combine(_repo, "content", "src", "sounds", "click.ogg"), Path.Combine(Src, "sounds", "click.ogg"));
        File.WriteAllText(Path.Combine(Src, "gorro_01.json"), """{"$type":"AvatarItem_SO","id":"gorro_01","categoriaAvatarItem":"Gorro","assetReferenceForImage":"art/ui/star_on"}""");
        // Valid JSON without a $type. The build must still succeed and leave it out of the
        // catalogue.
        File.WriteAllText(Path.Combine(Src, "NOTES.json"), """{"anything":"not a record"}""");
        WriteUnit("\"gorro_01\"");
    }

    public void Dispose()
    {
        // A failed delete is swallowed so that cleanup cannot turn a passing test into a failing
        // one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The prize goes into the array as raw JSON, so callers pass the quotes too: "\"gorro_01\""
    /// gives ["gorro_01"]. With $$ the double braces interpolate and single braces stay literal
    /// JSON. A second call overwrites the same unit.
    /// </summary>
    private void WriteUnit(string prize) => File.WriteAllText(Path.Combine(Src, "units", "primero", "P1_ORT_01.json"), $$"""
        {"$type":"Slot_SO","id":"P1_ORT_01","numero":1,"curso":1,"nombre":"Vocals","listaRegalos":[{{prize}}],
         "fichas":[{"$type":"FichaSelectionWithButtons_SO","enunciado":"Tria la vocal.","textoPlanteamiento":"g_t",
                    "locucionPlanteamientoText":"Quina vocal falta en gat?","imagen":"art/ui/star_on",
                    "listButtons":[{"id":"a","texto":"a"},{"id":"o","texto":"o"}],"idItemCorrecto":"a"}]}
        """);

    private (int Code, string Out, string Err) Build()
    {
        // The builder is taken from the same configuration as the running tests, read from their
        // output path; without a Release folder in it, Debug is used.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(_repo, "tools", "Kora.ContentBuilder", "bin", config, "net10.0", "Kora.ContentBuilder.dll");
        // An existing DLL is run as it stands; the tool is compiled here just when the DLL is
        // absent.
        if (!File.Exists(dll)) BuildTool(config);
        Assert.True(File.Exists(dll), $"the content builder is not built: {dll}");
        // Checked up front so that a failure names the tool to install instead of showing up as a
        // builder error. PATH is split on ':', the Unix separator.
        foreach (var tool in new[] { "rsvg-convert", "espeak-ng", "oggenc" })
            Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool))),
                $"{tool} is missing: install espeak-ng, vorbis-tools and librsvg2-bin (./kora content does)");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--src", Src, "--out", Out, "--fonts", Path.Combine(_repo, "content", "fonts"), "--cache", Path.Combine(_root, "cache") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read before the wait; a child that fills an unread pipe would block and
        // run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the builder did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Output is drained and dropped, and the exit code is not looked at: a failed compile shows in
    /// Build, which asserts afterwards that the DLL exists.
    /// </summary>
    private void BuildTool(string config)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", Path.Combine(_repo, "tools", "Kora.ContentBuilder", "Kora.ContentBuilder.csproj"), "-c", config, "-nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(240_000), "building the content builder did not finish");
    }

    /// <summary>
    /// Comparing two snapshots covers the set of paths and the write times, so a file rewritten
    /// with identical bytes still counts as a change.
    /// </summary>
    private Dictionary<string, DateTime> Snapshot() =>
        Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    [Fact]
    public void Builds_a_pack_with_narrations_and_labels_and_a_rerun_writes_nothing()
    {
        var first = Build();
        Assert.True(first.Code == 0, first.Err);
        var catalog = Catalog.Parse(File.ReadAllText(Path.Combine(Out, Catalog.FileName)));
        // The source gives the ficha no id; the builder forms it from the slot id and the
        // position, here P1_ORT_01 plus _F01.
        var ficha = catalog.Find("P1_ORT_01_F01")!;
        Assert.Equal(new[] { "FREEMIUM", "PREMIUM" }, ficha.Labels);
        Assert.Equal(new[] { "FREEMIUM", "PREMIUM", "PRIMERO" }, catalog.Find("P1_ORT_01")!.Labels);
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(Out, ficha.File)))!;
        Assert.Equal("P1_ORT_01", (string?)record["idSlot"]);
        var clip = catalog.Find((string)record["locucionPlanteamiento"]!)!;
        Assert.Equal(AssetKind.Sound, clip.Kind);
        Assert.Contains(clip.Address, ficha.Dependencies);
        Assert.NotEqual((string?)record["locucionEnunciadoSlot"], clip.Address);   // the companion text was spoken, not "g_t"
        Assert.Equal(new[] { "art/ui/star_on" }, catalog.Find("gorro_01")!.Dependencies);
        Assert.Null(catalog.Find("NOTES"));
        Assert.Equal((40, 30), PngSize(Path.Combine(Out, catalog.Find("art/ui/star_on")!.File)));

        var before = Snapshot();
        var second = Build();
        Assert.Equal(0, second.Code);
        Assert.Contains("0 file(s) written, 0 removed", second.Out);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_dangling_reference_is_reported_with_file_id_and_field_and_the_pack_is_left_alone()
    {
        // The first build has to succeed, otherwise there would be no pack to prove untouched.
        Assert.Equal(0, Build().Code);
        var before = Snapshot();
        WriteUnit("\"gorro_99\"");
        var run = Build();
        Assert.Equal(1, run.Code);
        Assert.Contains("units/primero/P1_ORT_01.json: P1_ORT_01: listaRegalos[0]: no record with id \"gorro_99\"", run.Err);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type,
    /// so the big-endian width sits at 8 + 4 + 4 = 16 and the height at 20.
    /// </summary>
    private static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}
