using System.Collections;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Routines;
using Kora.Engine.UI;
using Kora_Language;
using Kora_Server;

namespace Kora_Utils
{
    /// <summary>
    /// The start screen: brings the long-lived managers up one after another, downloads what start-up
    /// needs, synchronises a linked device, then opens the home screen.
    /// </summary>
    public class Start_SC : Component
    {
        /// <summary>One manager of the start sequence: its object (activated when the one before is ready) and its ready test.</summary>
        /// <param name="Prepare">Runs before the object is activated (for example, loading the records it reads when it wakes).</param>
        public sealed record ManagerStep(string Name, GameObject? Object, Func<bool> IsInitialized, Func<IEnumerator>? Prepare = null);

        public GameObject? appManager, assetsManager, sceneLoadManager, storageManager, userManager, robotManager, serverManager, synchroManager;
        public GameObject? downloadProgress;
        public Image? imgLoadProgress;
        public Text? txtStatus;

        /// <summary>The managers in start order; the scene lists the ones this build has.</summary>
        public List<ManagerStep> managerSteps = new();

        protected override void Awake()
        {
            foreach (var go in new[] { appManager, assetsManager, sceneLoadManager, storageManager, userManager, robotManager, serverManager, synchroManager })
                if (go != null) World.DontDestroyOnLoad(go);
        }

        protected override void Start() => StartRoutine(StartUp());

        private string Text(LocalizedTextsDefinitions id) =>
            LanguageManager.Instance?.GetTranslationForTextDefinition(id) ?? "";

        private void SetStatus(LocalizedTextsDefinitions id)
        {
            if (txtStatus != null) txtStatus.Value = Text(id) + "...";
        }

        private IEnumerator StartUp()
        {
            SetStatus(LocalizedTextsDefinitions.VARIOS_ARRANCANDO);
            // The second counts from the first frame that shows the text, not from the frame that built the scene.
            yield return null;
            yield return Wait.Seconds(1);

            for (var i = 0; i < managerSteps.Count; i++)
            {
                var step = managerSteps[i];
                yield return Wait.Until(step.IsInitialized);
                Log.Info(step.Name + " cargado.");
                if (i + 1 >= managerSteps.Count) continue;
                var next = managerSteps[i + 1];
                if (next.Prepare != null) yield return next.Prepare();
                next.Object?.SetActive(true);
            }

            yield return DownloadPreload();

            var synchro = SynchroManager.Instance;
            if (synchro != null && synchro.status is tStatusForSynchro.AVAILABLE or tStatusForSynchro.SYNCHING)
            {
                _synchro = synchro;
                synchro.eventOnStartDownloadFromServer.AddListener(OnStartDownloadFromServer);
                synchro.eventOnCompletedDownloadFromServer.AddListener(OnCompletedDownloadFromServer);
                synchro.Synchronize();
                yield break;
            }
            yield return GoHome();
        }

        private SynchroManager? _synchro;
        private bool _goingHome;

        private void OnStartDownloadFromServer()
        {
            Log.Info("Sincronizando con server...");
            SetStatus(LocalizedTextsDefinitions.VARIOS_SINCRONIZANDO);
        }

        private void OnCompletedDownloadFromServer()
        {
            Log.Info("Sincronizacion terminada...");
            if (_goingHome || !IsActiveAndEnabled) return;
            StartRoutine(GoHome());
        }

        protected override void OnDestroy()
        {
            // Only while the start scene exists does it follow the synchroniser.
            _synchro?.eventOnStartDownloadFromServer.RemoveListener(OnStartDownloadFromServer);
            _synchro?.eventOnCompletedDownloadFromServer.RemoveListener(OnCompletedDownloadFromServer);
        }

        /// <summary>Downloads the "PRELOAD" group when bytes are missing, showing the bar.</summary>
        private IEnumerator DownloadPreload()
        {
            var catalog = World.GetSystem<AssetCatalog>();
            if (catalog == null) yield break;
            var operation = catalog.DownloadDependencies(Utils.kAssetLabelPreload);
            yield return Wait.Until(() => operation.IsDone || operation.TotalBytesKnown);
            if (operation.GetDownloadStatus().TotalBytes == 0)
            {
                if (operation.IsDone) catalog.Release(operation);
                else operation.Completed += done => catalog.Release(done);
                yield break;
            }
            downloadProgress?.SetActive(true);
            SetStatus(LocalizedTextsDefinitions.VARIOS_DESCARGANDO);
            while (true)
            {
                if (operation.IsDone)
                {
                    // A failed download is not reported: the bar shows full and start-up goes on.
                    SetFill(1);
                    catalog.Release(operation);
                    yield break;
                }
                SetFill(operation.GetDownloadStatus().Percent);
                yield return Wait.Seconds(0.5);
            }
        }

        private void SetFill(float amount)
        {
            if (imgLoadProgress != null) imgLoadProgress.FillAmount = amount;
        }

        private IEnumerator GoHome()
        {
            _goingHome = true;
            SetStatus(LocalizedTextsDefinitions.VARIOS_EMPEZAMOS);
            yield return Wait.Seconds(1.5);
            SceneLoadManager.Instance?.GoToScene(SceneNames.Home, 0, "", true);
        }
    }
}
