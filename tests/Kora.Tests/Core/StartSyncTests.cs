using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora.Tests.Content;
using Kora.Tests.Support;
using Kora.Tests.Sync.Support;
using Kora_Server;
using Kora_Storage;
using Kora_Utils;

namespace Kora.Tests.Core;

/// <summary>
/// The start screen on a device linked to a school, against the reference web service over loopback:
/// it synchronises before going home only when the device is linked and the service answered.
/// </summary>
public sealed class StartSyncTests
{
    private const string Syncing = "Sincronitzant...";
    private const string SyncStarted = "Sincronizando con server...";
    private const string SyncEnded = "Sincronizacion terminada...";
    private const string HomeLoaded = "[SceneLoadManager] Escena cargada: Home";

    private static KoraSettings Settings(TestGame game, string url) => new()
    {
        version = "9.9",
        urlAPI = url,
        projectId = "kora-valencia",
        timeOut = 5,
        DataDirectory = game.DataDirectory,
        ContentPackDirectory = Path.Combine(ShippedPackLocator.FindRepoRoot(), "content", "pack"),
    };

    /// <summary>Runs a start in <paramref name="world"/> until Home; returns every text the status line showed, in order.</summary>
    private static List<string> StartToHome(World world, KoraSettings settings)
    {
        var shown = new List<string>();
        UiSystem.Install(world);
        KoraBootstrap.Install(world, settings);
        TestGame.RunUntil(world, () =>
        {
            var text = world.FindByName("txtStatus")?.GetComponent<Text>()?.Value;
            if (!string.IsNullOrEmpty(text) && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            return world.Scenes.ActiveSceneName == SceneNames.Home;
        }, 60 * 60, "the start reaching Home");
        return shown;
    }

    /// <summary>
    /// A first start creates the database (and finds the start group); then, in that running game, the
    /// selected player becomes the school student as the school connection screen leaves it.
    /// </summary>
    private static void FirstStartThenLinkToSchool(TestGame game, RestartableService service, string code)
    {
        var first = new World();
        StartToHome(first, Settings(game, service.BaseUrl));
        var storage = StorageManager.Instance!;
        var server = ServerManager.Instance!;

        ServerResponseLoginStudent? login = null;
        storage.GameObject.StartRoutine(server.LoginStudent(code, Utils.GetDeviceId(), r => login = r));
        TestGame.RunUntil(first, () => login != null, 600, "the student login");
        Assert.False(login!.HasErrors(), "student login");
        ServerResponseAllUserData? data = null;
        storage.GameObject.StartRoutine(server.GetAllUserData(code, r => data = r));
        TestGame.RunUntil(first, () => data != null, 600, "the student's data");
        Assert.False(data!.HasErrors(), "student data");
        storage.OnStudentLogIn(login.studentId, data);
        Assert.True(storage.IsAnyStudentConnected());

        SingletonRegistry.ResetAll();
        game.Log.Clear();
    }

    private static int IndexOf(TestGame game, string text) => game.Log.Messages.ToList().FindIndex(m => m.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task A_linked_device_with_the_service_up_synchronises_before_going_home()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent("Marta", "Soler");
        using var game = new TestGame();
        FirstStartThenLinkToSchool(game, service, code);
        // Progress played on another device after this one was linked: the service now holds the later change.
        await OtherDevice.SaveProgressAsync(service.BaseUrl, code, "ORT_2_03", 2, 4, 1, "03/10/2026 10:00:00");

        var shown = StartToHome(game.World, Settings(game, service.BaseUrl));

        Assert.Equal(new[] { "Preparant el joc...", Syncing, "Comencem..." }, shown);
        var started = IndexOf(game, SyncStarted);
        var ended = IndexOf(game, SyncEnded);
        Assert.True(started >= 0 && started < ended && ended < IndexOf(game, HomeLoaded), string.Join("\n", game.Log.Messages));
        Assert.Equal(1, game.Log.Count(SyncEnded));
        Assert.Equal(tStatusForSynchro.SYNCHRONIZED, SynchroManager.Instance!.GetStatus());

        var storage = StorageManager.Instance!;
        var idUser = storage.GetIdForCurrentUser();
        Assert.Equal(code, storage.GetIdUserAtServerForCurrentUser());
        var progress = storage.GetProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Segundo, "ORT_2_03");
        Assert.NotNull(progress);
        Assert.Equal((4, 1), (progress!.numExercisesCompleted, progress.numComodines));
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0), storage.GetDateLastUpdateForUser(idUser));
    }

    [Theory]
    [InlineData(true, false, "OFFLINE")]  // linked, but the service is down
    [InlineData(false, true, "ONLINE")]   // the service answers, but the device is not linked
    public async Task Without_a_link_or_without_the_service_the_start_goes_straight_home(bool linked, bool serviceUp, string serverState)
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent();
        using var game = new TestGame();
        if (linked)
        {
            FirstStartThenLinkToSchool(game, service, code);
        }
        else
        {
            StartToHome(new World(), Settings(game, service.BaseUrl));
            SingletonRegistry.ResetAll();
            game.Log.Clear();
        }
        if (!serviceUp) await service.StopAsync();

        var shown = StartToHome(game.World, Settings(game, service.BaseUrl));

        // The case is what it claims: the link as stored, the service as the game saw it.
        Assert.Equal(linked, StorageManager.Instance!.IsAnyStudentConnected());
        Assert.True(game.Log.Contains("El server esta en estado: " + serverState), string.Join("\n", game.Log.Messages));
        Assert.Equal(tStatusForSynchro.NOT_AVAILABLE, SynchroManager.Instance!.GetStatus());
        Assert.Equal(new[] { "Preparant el joc...", "Comencem..." }, shown);
        Assert.DoesNotContain(Syncing, shown);
        Assert.False(game.Log.Contains(SyncStarted));
        Assert.False(game.Log.Contains(SyncEnded));
        Assert.True(IndexOf(game, HomeLoaded) >= 0);
    }
}
