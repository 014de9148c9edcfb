/*
 * Turns the art, emoji, sounds and fonts of the sources into pack entries held in memory.
 * Pictures, sounds and fonts go through AddFile, which records the bytes in _files and the address
 * in _assets, and WriteCatalog then describes what _assets holds. Labels from the records must be
 * in place first, because an address that still has none is taken as preload material. Failures in
 * rendering and clashes between entries are collected in _errors instead of thrown.
 */
using System.Collections.Concurrent;
using System.Text;
using Kora.Engine.Assets;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>Pictures, sounds, fonts and the catalogue file.</summary>
internal sealed partial class PackBuilder
{

    private void RenderPictures(RecordSet set, Rasterizer raster, string? twemoji)
    {
        var jobs = new List<(string Address, string Svg, int? Size)>();
        foreach (var svg in Directory.EnumerateFiles(Path.Combine(_src, "art"), "*.svg", SearchOption.AllDirectories))
        {
            // The address is the path under the source folder without extension and with forward
            // slashes, so art/ui/star.svg becomes "art/ui/star" and is stored as
            // pictures/art/ui/star.png.
            var address = Path.ChangeExtension(Path.GetRelativePath(_src, svg), null).Replace('\\', '/');
            jobs.Add((address, svg, null));
        }
        // Only the emoji that records refer to are rendered. Distinct keeps an emoji used by ten
        // records from becoming ten jobs with one address.
        if (twemoji != null)
            foreach (var address in set.Records.Values.SelectMany(RecordWalker.AssetReferences).Select(r => r.Reference.RuntimeKey)
                         .Where(k => Emoji.HexOf(k) != null).Distinct())
                jobs.Add((address, Path.Combine(twemoji, Emoji.HexOf(address)! + ".svg"), EmojiSize));
        // Workers write only to these concurrent collections. _errors, _files and _labels are
        // plain collections, so they are touched after the loop has ended, and sorting the results
        // there makes the order independent of thread timing.
        var results = new ConcurrentDictionary<string, byte[]>();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try { results[job.Address] = raster.Render(job.Svg, job.Size); }
            catch (Exception e) { failures.Add($"{job.Svg}: {e.Message}"); }
        });
        foreach (var f in failures) _errors.Add(new ContentError(f, "", "", "could not rasterise"));
        foreach (var (address, png) in results.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (!_labels.ContainsKey(address)) Label(address, Preload);   // interface art used by the screens themselves
            AddFile(address, AssetKind.Picture, "pictures/" + address.Replace("emoji:", "emoji/") + ".png", png);
        }
    }

    private void CopySounds()
    {
        var dir = Path.Combine(_src, "sounds");
        if (!Directory.Exists(dir)) return;
        foreach (var ogg in Directory.EnumerateFiles(dir, "*.ogg").OrderBy(p => p, StringComparer.Ordinal))
        {
            var address = "sounds/" + Path.GetFileNameWithoutExtension(ogg);
            if (!_labels.ContainsKey(address)) Label(address, Preload);
            AddFile(address, AssetKind.Sound, address + ".ogg", File.ReadAllBytes(ogg));
        }
    }

    private void CopyFonts()
    {
        foreach (var (address, file) in FontEntries)
        {
            var path = Path.Combine(_fonts, file);
            if (!File.Exists(path)) { _errors.Add(new ContentError(path, address, "", "font file missing")); continue; }
            AddFile(address, AssetKind.Font, "fonts/" + file, File.ReadAllBytes(path), Preload);
        }
        // The licence travels with the fonts as a bare file: it gets no address and so no
        // catalogue entry.
        var licence = Path.Combine(_fonts, "OFL.txt");
        if (File.Exists(licence)) _files["fonts/OFL.txt"] = File.ReadAllBytes(licence);
    }

    private void AddFile(string address, AssetKind kind, string file, byte[] bytes, params string[] labels)
    {
        // An address may be produced once only, even when the bytes are the same, since it maps to
        // a single file.
        if (_assets.ContainsKey(address)) { _errors.Add(new ContentError(file, address, "", "address produced twice")); return; }
        // Two addresses may share one file if the bytes match: FONT_MARLO and FONT_KIDS_REGULAR
        // both store fonts/Andika-Regular.ttf, which is kept once in _files.
        if (_files.TryGetValue(file, out var existing) && !existing.AsSpan().SequenceEqual(bytes))
        {
            _errors.Add(new ContentError(file, address, "", "two different files with one name"));
            return;
        }
        _files[file] = bytes;
        _assets[address] = (kind, file);
        if (labels.Length > 0) Label(address, labels);
    }

    private void WriteCatalog()
    {
        // Size and hash are taken from the bytes in _files, so entries sharing a file get equal
        // values. An address without labels or dependencies gets empty arrays.
        var entries = _assets.Select(kv => new CatalogEntry
        {
            Address = kv.Key, Kind = kv.Value.Kind, File = kv.Value.File,
            Size = _files[kv.Value.File].Length, Sha256 = Tools.Hash(_files[kv.Value.File]),
            Labels = (_labels.GetValueOrDefault(kv.Key) ?? new SortedSet<string>()).ToArray(),
            Dependencies = (_deps.GetValueOrDefault(kv.Key) ?? new SortedSet<string>()).ToArray(),
        });
        var catalog = new Catalog(entries);
        foreach (var p in catalog.Problems) _errors.Add(new ContentError(Catalog.FileName, "", "", p));
        foreach (var e in catalog.Entries)
            foreach (var d in e.Dependencies)
                if (catalog.Find(d) == null) _errors.Add(new ContentError(Catalog.FileName, e.Address, "dependencies", $"\"{d}\" is not in the pack"));
        // The catalogue is stored straight into _files, after the entries are built, so it does
        // not list itself.
        _files[Catalog.FileName] = Encoding.UTF8.GetBytes(catalog.ToJson());
    }
}
