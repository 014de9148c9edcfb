/*
 * Drives ServerManager operations against a ScriptedHttpServer and compares the requests it
 * recorded with literal paths and form fields. The harness runs an operation until its callback
 * fires, and the tests then read the newest recorded request. Creating the harness already sends a
 * status query, so the recorded list is not empty when a test begins. The theories take their
 * calls from OperationCase by name, so the expected strings here depend on the fixed arguments
 * there.
 */
using Kora.Tests.Server.Support;
using Kora_Server;
using Kora_User;

namespace Kora.Tests.Server;

/// <summary>What goes on the wire: paths, path segments, form fields and their order.</summary>
public sealed class RequestShapeTests : IDisposable
{
    /// <summary>
    /// Has to be a constant because the InlineData attributes below build their expected strings
    /// from it.
    /// </summary>
    private const string Date = "03/07/2024 14:05:09";
    /// <summary>
    /// One successful reply serves both the status query and the operations, since these tests
    /// mostly look at what was sent and not at what came back.
    /// </summary>
    private readonly ScriptedHttpServer _http = new() { Script = _ => ScriptedReply.Json("{\"CODE\":1}") };
    private readonly ServerClientHarness _h;

    /// <summary>
    /// Field initializers run before this body, so the server is already listening and its URL can
    /// be handed to the harness.
    /// </summary>
    public RequestShapeTests() => _h = new ServerClientHarness(_http.BaseUrl, projectId: "kora-valencia");

    public void Dispose()
    {
        _h.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Runs the named operation to completion and returns its request. The index from the end skips
    /// the status query recorded when the harness was created.
    /// </summary>
    private RecordedRequest Send(string name)
    {
        var op = OperationCase.Named(name);
        _h.Run<ServerResponse>(cb => op.Start(_h.Server, cb));
        return _http.Requests[^1];
    }

    [Theory]
    [InlineData("LoginStudent", "/verba/login/CODE1234/kora-valencia/dev-1")]
    [InlineData("GetAllUserData", "/verba/getAllData/CODE1234/kora-valencia")]
    [InlineData("GetLastUpdateForUser", "/verba/getLastUpdateDate/CODE1234/kora-valencia")]
    [InlineData("GetRefuerzosForUser", "/verba/getRefuerzos/CODE1234")]
    public void Get_operations_send_their_values_as_path_segments(string name, string path)
    {
        var r = Send(name);
        Assert.Equal(("GET", path), (r.Method, r.RawTarget));
    }

    /// <summary>
    /// Fields are joined with a bar so that one comparison covers names, decoded values and order.
    /// A renamed, missing, extra or moved field fails the test.
    /// </summary>
    [Theory]
    [InlineData("SaveProgress", "/verba/saveProgress",
        "studentId=CODE1234|proyectId=kora-valencia|robPoints=3|success=4|slotId=ORT_1_01|course=1|comodines=2|lastUpdate=" + Date)]
    [InlineData("SaveRobotSession", "/verba/saveBotData",
        "studentId=CODE1234|proyectId=kora-valencia|robPoints=3|success=4|slotIdFailed=[A,B]|lastUpdate=" + Date)]
    [InlineData("UpdateRobotScore", "/verba/updateRobotScore", "studentId=CODE1234|proyectId=kora-valencia|puntos=9|lastUpdate=" + Date)]
    [InlineData("SaveCostumeItemAvailableForUser", "/verba/saveAvatarElement",
        "studentId=CODE1234|proyectId=kora-valencia|idCostumeItem=gorro_01|equippedByDefault=0|dateWhenAvaliable=" + Date + "|categorie=6|lastUpdate=" + Date)]
    [InlineData("LoginParent", "/users/loginFromApp", "email=a@b.org|password=pw-secret|proyectId=kora-valencia|deviceId=dev-1")]
    [InlineData("Register", "/users/registerFromApp", "email=a@b.org|password=pw-secret|proyectId=kora-valencia")]
    [InlineData("LogOut", "/users/logOut", "studentId=CODE1234|proyectId=kora-valencia|deviceId=dev-1")]
    public void Post_operations_send_their_fields_in_order(string name, string path, string fields)
    {
        var r = Send(name);
        Assert.Equal(("POST", path), (r.Method, r.RawTarget));
        Assert.StartsWith("application/x-www-form-urlencoded", r.Headers["Content-Type"]);
        Assert.Equal(fields, string.Join("|", r.Form.Select(f => $"{f.Key}={f.Value}")));
    }

    [Fact]
    public void Progress_with_its_area_adds_the_area_as_the_last_field()
    {
        _h.Run<ServerResponseSaveProgress>(cb => _h.Server.SaveProgress("C", 1, 2, "GRA_1_01", 1, 0, Date, Kora_Utils.Area.GRAMATICA, cb));
        // Counts from the end: lastUpdate must stay next to last and areaId must follow it, with
        // GRAMATICA sent as 1.
        var form = _http.Requests[^1].Form;
        Assert.Equal(("lastUpdate", Date), (form[^2].Key, form[^2].Value));
        Assert.Equal(("areaId", "1"), (form[^1].Key, form[^1].Value));
    }

    [Fact]
    public void A_reply_with_a_byte_order_mark_still_reads()
    {
        // Swapped in after the harness has been created, so the status query got the plain reply
        // and only LogOut reads the one with the mark.
        _http.Script = _ => ScriptedReply.Json("\uFEFF{\"CODE\":1}");
        var r = _h.Run<ServerResponse>(cb => _h.Server.LogOut("C", "d", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, r.Status);
    }

    [Fact]
    public void A_robot_session_without_failed_units_sends_empty_brackets()
    {
        _h.Run<ServerResponseSaveRobotSession>(cb => _h.Server.SaveRobotSession("C", 1, 2, Array.Empty<string>(), Date, cb));
        Assert.Equal("[]", _http.Requests[^1].Form.Single(f => f.Key == "slotIdFailed").Value);
    }

    [Fact]
    public void Player_info_sends_all_eight_parts_in_order_with_empty_text_for_parts_not_worn()
    {
        // Cuerpo is added before Cara, yet cara must be sent first, so the order cannot come from
        // the dictionary. Key 9 must leave no field at all.
        var outfit = new Dictionary<AvatarPart, string> { [AvatarPart.Cuerpo] = "cuerpo_02", [AvatarPart.Cara] = "cara_01", [(AvatarPart)9] = "ignored" };
        _h.Run<ServerResponse>(cb => _h.Server.SavePlayerInfo("CODE1234", "Ana", "Puig Mas", true, outfit, Date, cb));
        var r = _http.Requests[^1];
        Assert.Equal("/verba/saveAvatarData", r.RawTarget);
        Assert.Equal(
            "studentId=CODE1234|proyectId=kora-valencia|nombre=Ana|apellido=Puig Mas|zurdo=1|lastUpdate=" + Date +
            "|cara=cara_01|cuerpo=cuerpo_02|traje=|pelo=|barba=|gafas=|gorro=|accesorio=",
            string.Join("|", r.Form.Select(f => $"{f.Key}={f.Value}")));
    }

    /// <summary>
    /// Compares the undecoded target. A bare slash in "AB/CD12" would split the code into two
    /// segments, so it must arrive as %2F; "à" becomes its two UTF-8 bytes, %C3%A0.
    /// </summary>
    [Theory]
    [InlineData("AB/CD12", "/verba/login/AB%2FCD12/kora-valencia/dev")]
    [InlineData("ab cd?#", "/verba/login/ab%20cd%3F%23/kora-valencia/dev")]
    [InlineData("àç·", "/verba/login/%C3%A0%C3%A7%C2%B7/kora-valencia/dev")]
    public void Each_path_value_travels_as_one_percent_encoded_segment(string code, string path)
    {
        _h.Run<ServerResponseLoginStudent>(cb => _h.Server.LoginStudent(code, "dev", cb));
        Assert.Equal(path, _http.Requests[^1].RawTarget);
    }

    [Fact]
    public void Form_values_are_utf8_and_url_encoded()
    {
        // The values hold the characters that form encoding reserves. An unescaped "&" would cut
        // nombre in two, and an unescaped "+" would be decoded as a space, giving "a=b c".
        _h.Run<ServerResponse>(cb => _h.Server.SavePlayerInfo("C", "Núria & Pau", "a=b+c", false, new Dictionary<AvatarPart, string>(), Date, cb));
        var form = _http.Requests[^1].Form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("Núria & Pau", "a=b+c"), (form["nombre"], form["apellido"]));
    }

    [Fact]
    public void Passwords_travel_only_in_the_body()
    {
        Send("LoginParent");
        Send("Register");
        // Covers the status query as well as both parent requests; the next check extends the rule
        // to the game log.
        Assert.All(_http.Requests, r => Assert.DoesNotContain("pw-secret", r.RawTarget));
        Assert.DoesNotContain(_h.Game.Log.Messages, m => m.Contains("pw-secret"));
    }
}
