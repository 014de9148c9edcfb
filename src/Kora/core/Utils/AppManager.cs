/*
 * Keeps the state that has to outlive a scene change in one registered instance. Awake registers
 * the object, sets the starting values, subscribes to pause changes and only then raises the
 * loaded flag that IsInitialized tests. Year, unit, mode and connection live in memory and start
 * afresh with each new manager, while the area is read from and written to the platform
 * preferences on each call.
 */
using Kora.Engine.Platform;

namespace Kora_Utils
{
    /// <summary>Run-wide state: the chosen year, the unit being played, the mode and how the device is linked.</summary>
    public class AppManager : Singleton<AppManager>
    {
        /// <summary>Version text of the build, shown on the home screen.</summary>
        public string version = "";
        private Curso curso = Curso.Primero;
        private string? currentSlotId;
        private bool zurdoMode;
        private AppMode mode = AppMode.Standard;
        private AppConnectionType connectionType = AppConnectionType.NO_CONNECTION;
        public readonly Events.EventCursoChanged eventCursoChanged = new();

        /// <summary>The version every new AppManager takes; set from the build settings at start.</summary>
        public static string BuildVersion { get; set; } = "";

        public Curso Curso
        {
            get => curso;
            // The field is set first, so a listener that reads the property sees the new year. The
            // event is raised on every assignment, even of the same year.
            set { curso = value; eventCursoChanged.Invoke(value); }
        }

        public string? CurrentSlotId { get => currentSlotId; set => currentSlotId = value; }
        public bool ZurdoMode { get => zurdoMode; set => zurdoMode = value; }
        public AppMode Mode { get => mode; set => mode = value; }
        public AppConnectionType ConnectionType { get => connectionType; set => connectionType = value; }

        protected override void Awake()
        {
            if (!IsInitialized) World.DontDestroyOnLoad(GameObject);
            else if (instance != null && !ReferenceEquals(instance, this))
            {
                Log.Error("[Singleton] Se ha intentado crear una segunda instancia de un singleton.");
                // The whole object of a refused duplicate is destroyed, along with any other
                // components on it.
                World.Destroy(GameObject);
                return;
            }
            if (!Register()) return;
            // A version already set on the component wins over the build's version.
            if (string.IsNullOrEmpty(version)) version = BuildVersion;
            zurdoMode = false;
            // Written to the field and not through the property, so setting the starting year
            // raises no event.
            curso = Curso.Primero;
            mode = AppMode.Standard;
            connectionType = AppConnectionType.NO_CONNECTION;
            World.ApplicationPauseChanged += OnApplicationPause;
            // Comes last because IsInitialized turns true here, and code waiting on it may use the
            // values at once.
            loaded = true;
        }

        protected override void OnDestroy()
        {
            // The world's event would otherwise keep a reference to the destroyed manager and go
            // on calling it.
            World.ApplicationPauseChanged -= OnApplicationPause;
            base.OnDestroy();
        }

        private void OnApplicationPause(bool paused)
        {
            if (!paused) Log.Info("Aplicacion volviendo de background...");
        }

        public string GetVersion() => version;

        public void SetArea(Area area) => Platform.Current.Preferences.SetInt(Utils.kPlayerPrefKeyArea, (int)area);

        /// <summary>
        /// With nothing stored yet, the default 0 gives ORTOGRAFIA. The number is cast without a
        /// check, so renumbering Area would change the meaning of stored values.
        /// </summary>
        public Area GetArea() => (Area)Platform.Current.Preferences.GetInt(Utils.kPlayerPrefKeyArea, 0);
    }
}
