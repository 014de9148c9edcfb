/*
 * Turns the ids gathered while a record was read into object references. Resolve first maps the
 * record's lists to field paths with ListPaths, then looks each id up and either adds the found
 * record to its pending list or adds an error. It needs a lookup that already knows the whole set,
 * which is why RecordSet.From calls it in a second pass.
 */
using System.Collections;
using System.Reflection;

namespace Kora_Content
{
    /// <summary>Fills a record's reference lists once the records they name are known. A dangling id is reported and left out.</summary>
    public static class ReferenceResolver
    {
        public static void Resolve(ParsedRecord parsed, Func<string, object?> lookup, List<ContentError> errors)
        {
            if (parsed.References.Count == 0) return;
            var paths = ListPaths(parsed.Record);
            foreach (var pending in parsed.References)
            {
                var field = paths.GetValueOrDefault(pending.List, "");
                // The index counts ids, not list entries: with ids a, b, c and b unknown, the
                // error names [1] and the list receives a and c.
                for (var i = 0; i < pending.Ids.Count; i++)
                {
                    var id = pending.Ids[i];
                    var target = lookup(id);
                    if (target == null)
                        errors.Add(new ContentError(parsed.File, parsed.Id, $"{field}[{i}]", $"no record with id \"{id}\""));
                    else if (!pending.ItemType.IsInstanceOfType(target))
                        errors.Add(new ContentError(parsed.File, parsed.Id, $"{field}[{i}]", $"\"{id}\" is a {target.GetType().Name}, not a {pending.ItemType.Name}"));
                    else
                        pending.List.Add(target);
                }
            }
        }

        /// <summary>The field path of every list in the record's tree, so errors can name the field.</summary>
        private static Dictionary<IList, string> ListPaths(object record)
        {
            // Compared by identity, so two lists with equal contents keep separate paths.
            var result = new Dictionary<IList, string>(ReferenceEqualityComparer.Instance);
            void Walk(object o, string prefix, int depth)
            {
                if (depth > 8) return;
                foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (p.GetIndexParameters().Length > 0 || p.PropertyType.IsPrimitive || p.PropertyType == typeof(string)) continue;
                    var v = p.GetValue(o);
                    var name = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
                    // Only lists lead deeper, through their items, giving paths such as
                    // listDefaultUsers[0].listCostumeItemsEquiped; a list behind a plain object
                    // property gets no path.
                    if (v is IList list)
                    {
                        result[list] = name;
                        for (var i = 0; i < list.Count; i++)
                            if (list[i] is { } item && !item.GetType().IsPrimitive && item is not string && item.GetType().Namespace != "Kora.Engine")
                                Walk(item, $"{name}[{i}]", depth + 1);
                    }
                }
            }
            Walk(record, "", 0);
            return result;
        }
    }
}
