using Kora.EndToEnd.Support;
using Microsoft.Data.Sqlite;

namespace Kora.EndToEnd;

/// <summary>
/// The real program against the real reference service: a device whose selected player is connected to
/// a school synchronises on the start screen, brings down what was played elsewhere, and reaches home.
/// </summary>
public sealed class StartSyncEndToEndTests : IDisposable
{
    private const string SyncStarted = "Sincronizando con server...";
    private const string SyncEnded = "Sincronizacion terminada...";
    private const string HomeLoaded = "Escena cargada: Home";

    private readonly ReferenceServiceProcess _service = new();
    private readonly DesktopRun _run = new();

    private string DatabaseFile => Path.Combine(_run.DataDirectory, "database.db");

    private SqliteConnection OpenDatabase()
    {
        // Unpooled: the file is closed again before the program opens it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>What a school connection leaves in the database: the selected player carries the code and the school mark.</summary>
    private void LinkSelectedPlayerToSchool(string code)
    {
        using var c = OpenDatabase();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE Users SET idUserAtServer=@code, connectedToSchool=1 WHERE currentSelected=1;";
        cmd.Parameters.AddWithValue("@code", code);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    private (long Stars, long Comodines)? SelectedPlayersProgress(string slot)
    {
        using var c = OpenDatabase();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT p.numExercisesSuccessful, p.numComodines FROM Progress p JOIN Users u ON u.idUser = p.idUser " +
                          "WHERE u.currentSelected=1 AND p.idSlot=@slot;";
        cmd.Parameters.AddWithValue("@slot", slot);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1)) : null;
    }

    /// <summary>Progress played on another device of the same student, sent as the game sends it.</summary>
    private async Task SaveProgressFromAnotherDevice(string code, string slot, int course, int stars, int comodines, string lastUpdate)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["studentId"] = code, ["proyectId"] = "kora-valencia", ["robPoints"] = "0", ["success"] = stars.ToString(),
            ["slotId"] = slot, ["course"] = course.ToString(), ["comodines"] = comodines.ToString(), ["lastUpdate"] = lastUpdate,
        });
        using var reply = await http.PostAsync(_service.BaseUrl + "verba/saveProgress", form);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.Contains("\"CODE\":1", body);
    }

    private static int IndexOf(string[] lines, string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task A_device_linked_to_a_school_synchronises_on_the_start_screen_and_reaches_home()
    {
        var code = _service.AddSchoolStudent("CEIP Les Arenes", "Marta", "Soler");
        await _service.StartAsync();
        var api = _service.BaseUrl.TrimEnd('/');

        // A first run makes the database; with nothing linked yet it goes straight home although the service answers.
        var first = _run.Run(new[] { "--api", api, "--script", _run.WriteScript("waitscene Home 60\nquit\n") });
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("El server esta en estado: ONLINE", first.Log);
        Assert.DoesNotContain(SyncStarted, first.Log);

        LinkSelectedPlayerToSchool(code);
        Assert.Null(SelectedPlayersProgress("ORT_2_03"));
        await SaveProgressFromAnotherDevice(code, "ORT_2_03", 2, 4, 1, "03/10/2026 10:00:00");
        File.Delete(_run.LogFile);

        var shot = _run.PathOf("home.png");
        var second = _run.Run(new[] { "--api", api, "--script", _run.WriteScript($"waitscene Home 60\nscreenshot {shot}\nquit\n") });

        Assert.True(second.ExitCode == 0, second.ToString());
        var lines = second.Log.Split('\n');
        var started = IndexOf(lines, SyncStarted);
        var ended = IndexOf(lines, SyncEnded);
        var home = IndexOf(lines, HomeLoaded);
        Assert.True(started >= 0, "no synchronisation at start:\n" + second.Log);
        Assert.True(started < ended && ended < home, second.Log);
        Assert.Single(lines, l => l.Contains(SyncEnded, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[SynchroManager] ERROR", StringComparison.Ordinal));

        // The service held the later change: the progress played elsewhere is now on this device.
        Assert.Equal((4L, 1L), SelectedPlayersProgress("ORT_2_03"));

        var png = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 8, $"a blank screen: {png.DistinctColours()} colours");
        Assert.True(png.SharpTransitions() >= 300, "no text edges on the home screen");
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _run.Dispose();
        _service.Dispose();
    }
}
