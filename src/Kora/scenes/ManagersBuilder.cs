/*
 * Creates the manager objects at program start and returns them in one Managers instance.
 * StartSceneBuilder calls Build first and then passes the objects to the start screen, which
 * activates the waiting ones step by step. Static settings are written before the component that
 * belongs to them is added. Storage and synchro are created inactive, the others active.
 */
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora_Language;
using Kora_Utils;

namespace Kora.Scenes
{
    /// <summary>The long-lived manager objects of the start scene. Each survives every later scene change.</summary>
    public sealed class Managers
    {
        public GameObject App = null!;
        public GameObject SceneLoad = null!;
        public GameObject Language = null!;
        public GameObject? Assets, Server, Storage, User, Robot, Synchro, Sounds;

        public static Managers Build(World world, KoraSettings settings)
        {
            var m = new Managers();
            // Set before the AppManager component is added below, so the version is already there
            // when that component starts.
            AppManager.BuildVersion = settings.version;

            m.Language = world.CreateObject("LanguageManager");
            m.Language.AddComponent(new LanguageManager { listTranslations = SharedTexts.Load() });
            world.DontDestroyOnLoad(m.Language);

            m.Sounds = world.CreateObject("SoundsManager");
            m.Sounds.AddComponent(new Kora_Sounds.SoundsManager { listAvailableSounds = Kora_Sounds.ShippedSounds.Load(world) });
            world.DontDestroyOnLoad(m.Sounds);

            // Order 1000 keeps the fade above the screens and above the download popup at 900.
            m.SceneLoad = Kit.Canvas(world, "SceneLoadManager", order: 1000);
            var fade = Kit.Fill(m.SceneLoad, "Fade", Theme.Cream, raycast: true);
            var group = fade.AddComponent<CanvasGroup>();
            // The group controls the opacity of the whole fade object, and the same object is
            // handed over as the overlay.
            m.SceneLoad.AddComponent(new SceneLoadManager { _canvasGroup = group, overlayObject = fade });

            m.App = world.CreateObject("AppManager");
            m.App.AddComponent<AppManager>();

            // Must come before the component is added, so that the server manager finds its
            // settings in place.
            Kora_Server.ServerManager.Configure(Kora_Server.ServerSettings.From(settings));
            m.Server = world.CreateObject("ServerManager");
            m.Server.AddComponent<Kora_Server.ServerManager>();

            m.Assets = AssetsManagerBuilder.Build(world, settings);

            // These wake up one after another, when the start sequence activates them.
            m.Storage = world.CreateObject("StorageManager");
            // Switched off before the components are added. In the other order they would wake
            // here instead of in their start step.
            m.Storage.SetActive(false);
            // StartSceneBuilder fetches this component from the same object to load the default
            // players, so the two must stay together.
            m.Storage.AddComponent<Kora_Storage.DatabaseManager>();
            m.Storage.AddComponent<Kora_Storage.StorageManager>();

            m.Synchro = world.CreateObject("SynchroManager");
            m.Synchro.SetActive(false);
            m.Synchro.AddComponent<Kora_Server.SynchroManager>();
            return m;
        }
    }
}
