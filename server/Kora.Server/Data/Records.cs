/*
 * Holds the immutable values that pass between the stores and the endpoints. Most mirror columns
 * of one table and carry no logic. Outfit is the exception: its parts can be read by name or by
 * position, and the positional order ties several of its members together.
 */
namespace Kora.Server.Data;

/// <summary>The item worn on each avatar part, in the order the game numbers the parts.</summary>
public sealed record Outfit(string Cara, string Cuerpo, string Traje, string Pelo, string Barba, string Gafas, string Gorro, string Accesorio)
{
    /// <summary>
    /// The order must match Items and FromItems, since callers pair them by index.
    /// </summary>
    public static readonly string[] PartNames = { "cara", "cuerpo", "traje", "pelo", "barba", "gafas", "gorro", "accesorio" };
    public static readonly Outfit Empty = new("", "", "", "", "", "", "", "");

    /// <summary>
    /// Builds a new array on each read, so keep the result when looping.
    /// </summary>
    public IReadOnlyList<string> Items => new[] { Cara, Cuerpo, Traje, Pelo, Barba, Gafas, Gorro, Accesorio };
    public bool IsEmpty => Items.All(string.IsNullOrEmpty);

    /// <summary>
    /// Needs at least eight items and throws on fewer; further ones are ignored.
    /// </summary>
    public static Outfit FromItems(IReadOnlyList<string> items) =>
        new(items[0], items[1], items[2], items[3], items[4], items[5], items[6], items[7]);
}

/// <summary>
/// SchoolId is set for school students and ParentId for players of parent accounts; the other one
/// is null.
/// </summary>
public sealed record StudentRecord(
    string Code, string Name, string Surname, int Zurdo, int Points, string LastUpdate,
    Outfit Outfit, long? SchoolId, string? ParentId);

public sealed record ProgressRecord(string SlotId, int Course, int Stars, int Comodines, int AreaId, string LastUpdate);

public sealed record RobotSessionRecord(int Points, int Success, string SlotsFailed, string LastUpdate);

public sealed record CostumeAvailableRecord(string IdCostumeItem, string DateWhenAvailable, int Categorie, int EquippedByDefault);

public sealed record ReviewRecord(string SlotId, int Course);

public sealed record ParentRecord(string Id, string Email, string PasswordHash, string? LastStudentId);
