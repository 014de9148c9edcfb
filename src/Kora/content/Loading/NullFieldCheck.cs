/*
 * Walks a record's properties by reflection, depth first, and returns the path of the first null
 * found, or null if there is none.
 */
using System.Collections;
using System.Reflection;

namespace Kora_Content
{
    /// <summary>
    /// Finds fields written as null ("botones": null, [null]): every record field has a value, so a null
    /// would only crash the screen that reads it later.
    /// </summary>
    public static class NullFieldCheck
    {
        public static string? FirstNull(object record) => Walk(record, "", 0);

        private static string? Walk(object o, string prefix, int depth)
        {
            // Bounds the recursion, so objects that refer back to each other cannot loop forever;
            // nulls deeper than this go unreported.
            if (depth > 8) return null;
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Indexers need arguments, value types are not followed, and properties without a
                // setter are not checked.
                if (p.GetIndexParameters().Length > 0 || p.PropertyType.IsValueType || !p.CanWrite) continue;
                var name = prefix + p.Name;
                var v = p.GetValue(o);
                if (v == null) return name;
                if (v is string || p.PropertyType.Namespace?.StartsWith("Kora.Engine") == true) continue;
                if (v is IList list)
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        var item = list[i];
                        // For a list "botones" whose second item is null, the result is
                        // "botones[1]"; a null field inside that item would add a dot and its
                        // name.
                        if (item == null) return $"{name}[{i}]";
                        if (item is not string && !item.GetType().IsValueType && Walk(item, $"{name}[{i}].", depth + 1) is { } inner) return inner;
                    }
                    continue;
                }
                if (Walk(v, name + ".", depth + 1) is { } deep) return deep;
            }
            return null;
        }
    }
}
