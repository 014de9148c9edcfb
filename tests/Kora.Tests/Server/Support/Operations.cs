/*
 * Holds a table that lets tests run any ServerManager operation by name through one common
 * signature. Each row pairs a starter, which binds fixed arguments and forwards the typed response
 * to a plain ServerResponse callback, with the error texts, log lines and codes expected when the
 * reply cannot be parsed, the network fails or the service refuses. RequestShapeTests finds its
 * rows through Named and expects these very arguments on the wire, so changing one here means
 * changing its expected paths and fields too.
 */
using System.Collections;
using Kora_Server;
using Kora_User;

namespace Kora.Tests.Server.Support;

/// <summary>Each of the twelve operations, started with fixed arguments, with what it logs and answers on failure.</summary>
public sealed record OperationCase(
    string Name,
    Func<ServerManager, Action<ServerResponse>, IEnumerator> Start,
    string ParseText,
    string ParseLog,
    string? NetworkLog,
    int ResponseErrorCode, // for a reply {"CODE":0,"MESSAGE":"nope"}: the errorData code; -2 means "the MESSAGE's CODE"
    string ResponseErrorMessage)
{
    /// <summary>
    /// A well-formed refusal: it parses, so it leads to the response error columns and not to the
    /// parse ones.
    /// </summary>
    public const string Failed = "{\"CODE\":0,\"MESSAGE\":\"nope\"}";

    /// <summary>
    /// The expectations differ between rows and must be kept per operation. NetworkLog is null for
    /// the four Get and student login rows, which have no such line of their own, and SaveProgress
    /// uses one text for both failures. For the Failed reply, some rows carry its CODE 0 through
    /// and others give -1; GetLastUpdateForUser and GetRefuerzosForUser also replace "nope" with
    /// their own "ERROR RESPUESTA API".
    /// </summary>
    public static readonly OperationCase[] All =
    {
        new("LoginStudent", (s, cb) => s.LoginStudent("CODE1234", "dev-1", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ERROR al parsear el json de alumno conectado al cole: ", null, 0, "nope"),
        new("GetAllUserData", (s, cb) => s.GetAllUserData("CODE1234", r => cb(r)), "ERROR DE PARSEO",
            "[ServerManager] ERROR al parsear el json con todos los datos del alumno: ", null, 0, "nope"),
        new("GetLastUpdateForUser", (s, cb) => s.GetLastUpdateForUser("CODE1234", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ERROR al parsear el json de lastUpdateDate: ", null, -1, "ERROR RESPUESTA API"),
        new("GetRefuerzosForUser", (s, cb) => s.GetRefuerzosForUser("CODE1234", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ERROR al parsear el json de slots con refuerzo: ", null, -1, "ERROR RESPUESTA API"),
        new("SaveProgress", (s, cb) => s.SaveProgress("CODE1234", 3, 4, "ORT_1_01", 1, 2, "03/07/2024 14:05:09", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveProgress.",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveProgress.", 0, "nope"),
        new("SaveRobotSession", (s, cb) => s.SaveRobotSession("CODE1234", 3, 4, new[] { "A", "B" }, "03/07/2024 14:05:09", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta de la subida de sesion del robot al server.",
            "[ServerManager] ATENCION: No se ha podido subir la info de la sesion del robot al server.", 0, "nope"),
        new("UpdateRobotScore", (s, cb) => s.UpdateRobotScore("CODE1234", 9, "03/07/2024 14:05:09", cb), "ERROR PARSEO",
            "[ServerManager] ATENCION: No se ha podido actualizar la puntuacion del robot en el server.",
            "[ServerManager] ATENCION: No se ha podido subir los nuevos puntos del robot al server.", 0, "nope"),
        new("SavePlayerInfo", (s, cb) => s.SavePlayerInfo("CODE1234", "Ana", "Puig", false, new Dictionary<AvatarPart, string>(), "03/07/2024 14:05:09", cb),
            "ERROR PARSEO", "[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveCostumeItemsEquippedByUser.",
            "[ServerManager] ATENCION: Error de conectividad en la respuesta del SaveCostumeItemsEquippedByUser.", -1, "nope"),
        new("SaveCostumeItemAvailableForUser", (s, cb) => s.SaveCostumeItemAvailableForUser("CODE1234", "gorro_01", 6, "03/07/2024 14:05:09", "03/07/2024 14:05:09", cb),
            "ERROR PARSEO", "[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveCostumeItemAvailableForUser.",
            "[ServerManager] ATENCION: Error de conectividad en la respuesta del SaveCostumeItemAvailableForUser.", -1, "nope"),
        new("LoginParent", (s, cb) => s.LoginParent("a@b.org", "pw-secret", "dev-1", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta del Login.",
            "[ServerManager] ATENCION: Error de conectividad en la respuesta del LoginParent.", -1, "nope"),
        new("Register", (s, cb) => s.Register("a@b.org", "pw-secret", r => cb(r)), "ERROR PARSEO",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta del Register.",
            "[ServerManager] ATENCION: Error de conectividad en la respuesta del Register.", -1, "nope"),
        new("LogOut", (s, cb) => s.LogOut("CODE1234", "dev-1", cb), "Error de parseo",
            "[ServerManager] ATENCION: No se ha podido parsear la respuesta del Logout.",
            "[ServerManager] ATENCION: Error de conectividad en la respuesta del logOut.", 0, "nope"),
    };

    /// <summary>
    /// Throws when the name is missing or appears twice, so a mistyped name in a test fails at
    /// once.
    /// </summary>
    public static OperationCase Named(string name) => All.Single(o => o.Name == name);

    /// <summary>
    /// Gives xUnit one argument array per row, holding only the name; a theory turns it back into
    /// the full case with Named.
    /// </summary>
    public static IEnumerable<object[]> Names => All.Select(o => new object[] { o.Name });

    /// <summary>
    /// Replaces the text a record generates, which would list all its properties, delegate and log
    /// texts included.
    /// </summary>
    public override string ToString() => Name;
}
