/*
 * Writes to the service over HTTP without going through the game, so tests can prepare data or
 * make the service newer than the device. Each helper fills in one operation's form and leaves the
 * sending to PostAsync.
 */
namespace Kora.Tests.Sync.Support;

/// <summary>Another device of the same player writing to the service: plain form posts, as the game sends them.</summary>
public static class OtherDevice
{
    /// <summary>
    /// Shared by all calls so that connections are reused; a request that takes over 20 seconds
    /// throws.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// Joins baseUrl and path as they are, so baseUrl must end in a slash. The HTTP status is not
    /// checked: a refusal comes back as ordinary text.
    /// </summary>
    public static async Task<string> PostAsync(string baseUrl, string path, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var reply = await Http.PostAsync(baseUrl + path, content);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The stars travel in the field success; robPoints is fixed at 0.
    /// </summary>
    public static Task<string> SaveProgressAsync(string baseUrl, string code, string slot, int course, int stars, int comodines, string lastUpdate) =>
        PostAsync(baseUrl, "verba/saveProgress", ("studentId", code), ("proyectId", "kora-valencia"), ("robPoints", "0"),
            ("success", stars.ToString()), ("slotId", slot), ("course", course.ToString()), ("comodines", comodines.ToString()),
            ("lastUpdate", lastUpdate));

    /// <summary>
    /// Outfit slots without a parameter are sent empty, not omitted.
    /// </summary>
    public static Task<string> SaveAvatarAsync(string baseUrl, string code, string name, string surname, int zurdo, string cara, string cuerpo,
        string gorro, string lastUpdate) =>
        PostAsync(baseUrl, "verba/saveAvatarData", ("studentId", code), ("proyectId", "kora-valencia"), ("nombre", name),
            ("apellido", surname), ("zurdo", zurdo.ToString()), ("lastUpdate", lastUpdate), ("cara", cara), ("cuerpo", cuerpo),
            ("traje", ""), ("pelo", ""), ("barba", ""), ("gafas", ""), ("gorro", gorro), ("accesorio", ""));

    public static Task<string> SaveCostumeAsync(string baseUrl, string code, string item, int category, string when, string lastUpdate) =>
        PostAsync(baseUrl, "verba/saveAvatarElement", ("studentId", code), ("proyectId", "kora-valencia"), ("idCostumeItem", item),
            ("equippedByDefault", "0"), ("dateWhenAvaliable", when), ("categorie", category.ToString()), ("lastUpdate", lastUpdate));

    public static Task<string> UpdateRobotScoreAsync(string baseUrl, string code, int points, string lastUpdate) =>
        PostAsync(baseUrl, "verba/updateRobotScore", ("studentId", code), ("proyectId", "kora-valencia"), ("puntos", points.ToString()),
            ("lastUpdate", lastUpdate));
}
