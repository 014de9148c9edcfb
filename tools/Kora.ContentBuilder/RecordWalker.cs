/*
 * Walks a record's public properties by reflection and lists its asset references in the order
 * found. Recursion goes through list items, extending the path at each level, as in
 * "listSeleccionItems[0].locucionItem". Labels, dependencies and the emoji to render are all
 * derived from this list.
 */
using System.Collections;
using System.Reflection;
using Kora.Engine.Assets;

namespace Kora.ContentBuilder;

/// <summary>Finds every asset reference inside a record, with its field path ("botones[0].imagen").</summary>
internal static class RecordWalker
{
    /// <summary>
    /// Property and Owner come with each hit so that a caller can get back to the exact place
    /// holding the reference.
    /// </summary>
    public static List<(string Path, AssetReference Reference, PropertyInfo Property, object Owner)> AssetReferences(object record)
    {
        var result = new List<(string, AssetReference, PropertyInfo, object)>();
        void Walk(object o, string prefix, int depth)
        {
            // The record itself is depth 0, so items down to depth 8 are read and the limit also
            // ends any cycle.
            if (depth > 8) return;
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                var name = prefix + p.Name;
                if (p.PropertyType == typeof(AssetReference))
                {
                    // Null references are skipped, but empty ones are returned; callers test
                    // RuntimeKeyIsValid themselves.
                    if (p.GetValue(o) is AssetReference r) result.Add((name, r, p, o));
                    continue;
                }
                if (p.PropertyType == typeof(string) || p.PropertyType.IsValueType) continue;
                var v = p.GetValue(o);
                // Lists of other records are not entered, otherwise the assets of those records
                // would count as this one's.
                if (v is IList list && !IsRecordReferenceList(p.PropertyType))
                    for (var i = 0; i < list.Count; i++)
                        if (list[i] is { } item && !item.GetType().IsValueType && item is not string)
                            Walk(item, $"{name}[{i}].", depth + 1);
            }
        }
        Walk(record, "", 0);
        return result;
    }

    /// <summary>
    /// Looks at the first type argument only; a non-generic type such as an array gives false, so
    /// its items are walked.
    /// </summary>
    private static bool IsRecordReferenceList(Type t) =>
        t.IsGenericType && Kora_Content.RecordTypes.IsReferenceTarget(t.GetGenericArguments()[0]);
}
