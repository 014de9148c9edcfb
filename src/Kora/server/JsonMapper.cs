/*
 * Turns JSON text into a record object by reflection. TryMap parses the text and checks that the
 * root is an object, MapObject walks the public fields of the record, and MapValue converts each
 * value by the field's type, calling MapObject or MapArray again for nested data. A wrong kind of
 * value anywhere raises a MappingException carrying its path, which TryMap turns into false and an
 * error text. One bad field therefore rejects the whole reply.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Kora_Server
{
    /// <summary>
    /// Maps JSON text onto a plain record by key name: keys match public fields case-sensitively, unknown
    /// keys are ignored, missing keys and nulls keep the field's default, nested objects and arrays map onto
    /// nested records and arrays. Text that is not a JSON object, or a value of the wrong kind, fails.
    /// </summary>
    public static class JsonMapper
    {
        /// <summary>
        /// The result is not null even on failure: it is then a new T with its default values, so
        /// callers must check the return value and not the object.
        /// </summary>
        public static bool TryMap<T>(string text, out T result, out string error) where T : class, new()
        {
            result = new T();
            try
            {
                // Null is read as empty text, which is not valid JSON and ends in the
                // JsonException branch.
                using var doc = JsonDocument.Parse(text ?? "");
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = $"JSON parse error: expected an object, found {doc.RootElement.ValueKind}";
                    return false;
                }
                // Assigned only after the whole tree has been mapped, so a failure halfway does
                // not leave a partly filled result.
                result = (T)MapObject(doc.RootElement, typeof(T), "$");
                error = "";
                return true;
            }
            catch (JsonException e)
            {
                error = "JSON parse error: " + e.Message;
                return false;
            }
            catch (MappingException e)
            {
                error = "JSON parse error: " + e.Message;
                return false;
            }
        }

        /// <summary>
        /// Private to the mapper, to carry the path of a bad value out of the recursion to TryMap.
        /// </summary>
        private sealed class MappingException(string message) : Exception(message);

        /// <summary>
        /// Starts from a new instance, so the type needs a parameterless constructor. The path
        /// grows with each level, for example "$.userData.points", and appears in error texts.
        /// </summary>
        private static object MapObject(JsonElement e, Type type, string path)
        {
            var target = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The loop goes over fields, not keys, which is why unknown keys are never looked
                // at. Skipping leaves the value from the field's initializer.
                if (!e.TryGetProperty(field.Name, out var value) || value.ValueKind == JsonValueKind.Null) continue;
                field.SetValue(target, MapValue(value, field.FieldType, $"{path}.{field.Name}"));
            }
            return target;
        }

        /// <summary>
        /// Converts one value that is not null. The order of the checks matters: string, arrays and
        /// lists are classes too, so they must be handled before the general class case at the end.
        /// </summary>
        private static object? MapValue(JsonElement v, Type type, string path)
        {
            // An int? field is treated as int; a JSON null never gets here, so the field stays
            // null.
            var nullable = Nullable.GetUnderlyingType(type);
            if (nullable != null) type = nullable;
            if (type == typeof(string))
            {
                // Numbers and booleans are accepted as their raw JSON text, so an id sent as 42
                // becomes "42". Objects and arrays are refused.
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString() ?? "",
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                    _ => throw new MappingException($"{path}: expected text, found {v.ValueKind}"),
                };
            }
            if (type == typeof(int))
            {
                // Fails for fractions such as 2.5 and for values outside the int range such as
                // 3000000000, which then reach the exception below.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                // Accepts digits in quotes with an optional leading sign, so "-7" gives -7, while
                // "", " 7" and "1,000" are refused.
                if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) return s;
                throw new MappingException($"{path}: expected an integer, found {v.ValueKind}");
            }
            if (type == typeof(bool))
            {
                // Takes 0 as false and any other int as true. Text such as "true" is refused.
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when v.TryGetInt32(out var b) => b != 0,
                    _ => throw new MappingException($"{path}: expected true or false, found {v.ValueKind}"),
                };
            }
            if (type.IsArray)
            {
                var elementType = type.GetElementType()!;
                var items = MapArray(v, elementType, path);
                // Sized by the items that were kept, so it can be shorter than the JSON array when
                // that contains nulls.
                var array = Array.CreateInstance(elementType, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elementType = type.GetGenericArguments()[0];
                // Created through reflection, so the non-generic IList is used to add items;
                // MapValue has already given them the element type.
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in MapArray(v, elementType, path)) list.Add(item);
                return list;
            }
            if (type.IsClass)
            {
                if (v.ValueKind != JsonValueKind.Object) throw new MappingException($"{path}: expected an object, found {v.ValueKind}");
                return MapObject(v, type, path);
            }
            // Reached by types without a rule above, such as double or an enum. A record that
            // needs one must get a new branch in this method.
            throw new MappingException($"{path}: unsupported field type {type.Name}");
        }

        /// <summary>
        /// Maps the elements for both arrays and lists.
        /// </summary>
        private static List<object?> MapArray(JsonElement v, Type elementType, string path)
        {
            if (v.ValueKind != JsonValueKind.Array) throw new MappingException($"{path}: expected an array, found {v.ValueKind}");
            var items = new List<object?>();
            var index = 0;
            foreach (var item in v.EnumerateArray())
            {
                // A null element carries nothing; leaving it out spares every reader a null check.
                if (item.ValueKind != JsonValueKind.Null) items.Add(MapValue(item, elementType, $"{path}[{index}]"));
                // Counts null elements too, so the path gives the position in the JSON and not in
                // the result: for [null, "x"] mapped to int, the error names [1].
                index++;
            }
            return items;
        }
    }
}
