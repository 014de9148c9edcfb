namespace Kora_Content
{
    /// <summary>
    /// A whole set of records read together (a folder of the pack, a test fixture): every record is read,
    /// then every reference is resolved against all of them. Bad records are left out and reported.
    /// </summary>
    public sealed class RecordSet
    {
        private readonly Dictionary<string, object> _byId = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _fileOf = new(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, object> Records => _byId;
        public List<ContentError> Errors { get; } = new();
        public string FileOf(string id) => _fileOf.GetValueOrDefault(id, "");

        public T? Get<T>(string id) where T : class => _byId.GetValueOrDefault(id) as T;
        public IEnumerable<T> All<T>() => _byId.Values.OfType<T>();

        /// <summary>Reads parsed records, refusing duplicate ids, then resolves references.</summary>
        public static RecordSet From(IEnumerable<ParsedRecord> parsed, IEnumerable<ContentError>? earlier = null)
        {
            var set = new RecordSet();
            if (earlier != null) set.Errors.AddRange(earlier);
            var kept = new List<ParsedRecord>();
            foreach (var p in parsed)
            {
                if (set._byId.ContainsKey(p.Id))
                {
                    set.Errors.Add(new ContentError(p.File, p.Id, "id", $"id already used by {set._fileOf[p.Id]}"));
                    continue;
                }
                set._byId[p.Id] = p.Record;
                set._fileOf[p.Id] = p.File;
                kept.Add(p);
            }
            foreach (var p in kept) ReferenceResolver.Resolve(p, id => set._byId.GetValueOrDefault(id), set.Errors);
            return set;
        }

        /// <summary>Every "*.json" file under a folder of built records (one record per file).</summary>
        public static RecordSet LoadFolder(string folder, bool strict = false)
        {
            var errors = new List<ContentError>();
            var parsed = new List<ParsedRecord>();
            foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(folder, path).Replace('\\', '/');
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (IOException e) { errors.Add(new ContentError(rel, "", "", e.Message)); continue; }
                if (RecordReader.Read(bytes, rel, errors, strict) is { } p) parsed.Add(p);
            }
            return From(parsed, errors);
        }
    }
}
