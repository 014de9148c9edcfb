/*
 * Drives screen changes through one overlay whose opacity and active state are shared by the
 * methods. GoToScene checks the name, records the back scene if asked, and after the delay fades
 * the overlay to 1 before calling World.Scenes.Load; the SceneLoaded event then reaches
 * OnSceneLoaded, which fades to 0 and switches the overlay off. Awake must have registered the
 * instance for that event to arrive.
 */
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Tweens;

namespace Kora_Utils
{
    /// <summary>
    /// Makes every change of screen: covers the screen with a fade overlay, loads the next scene,
    /// uncovers it, and remembers one back scene.
    /// </summary>
    public class SceneLoadManager : Singleton<SceneLoadManager>
    {
        /// <summary>The full-screen fade overlay in front of every screen (opacity 0 clear … 1 covering).</summary>
        public IHasOpacity? _canvasGroup;
        /// <summary>The overlay's object, activated while it covers or uncovers.</summary>
        public GameObject? overlayObject;
        /// <summary>
        /// FadeIn means covering the screen (opacity to 1), FadeOut uncovering it.
        /// </summary>
        public float timeFadeIn = 0.2f;
        public float timeFadeOut = 0.2f;
        public string backScene = "";

        protected override void Awake()
        {
            if (!Register()) return;
            World.Scenes.SceneLoaded += OnSceneLoaded;
            World.Scenes.IsTransitioning = () => overlayObject != null && overlayObject.ActiveInHierarchy;
            // Starts covered, so the first SceneLoaded uncovers the screen.
            overlayObject?.SetActive(true);
            SetAlpha(1);
            loaded = true;
        }

        protected override void OnDestroy()
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
            // Awake returns early for an instance that fails to register, so destroying that one
            // must not clear the hook of the registered one.
            if (IsRegisteredInstance) World.Scenes.IsTransitioning = null;
            base.OnDestroy();
        }

        public void GoToScene(string sceneName, float delay, string backScene, bool overrideBackScene)
        {
            if (!World.Scenes.IsRegistered(sceneName))
            {
                // Unknown names would leave the game on a covered screen; stay where we are instead.
                Log.Error("[SceneLoadManager] ERROR: No existe la escena: " + sceneName);
                return;
            }
            if (overrideBackScene)
            {
                this.backScene = string.IsNullOrEmpty(backScene) ? GetCurrentSceneName() : backScene;
            }
            Log.Info("[SceneLoadManager] Cargando escena: " + sceneName);
            // The overlay is active but clear during the delay, so IsTransitioning can report true
            // before the fade starts.
            SetAlpha(0);
            overlayObject?.SetActive(true);
            Invoke(() => FadeTo(1, timeFadeIn, () => World.Scenes.Load(sceneName)), delay);
        }

        /// <summary>
        /// The old back scene is passed by value before GoToScene replaces it with the current one:
        /// from B with back scene A, this goes to A and leaves B as the back scene.
        /// </summary>
        public void GoToBackScene(float delay) => GoToScene(backScene, delay, "", true);

        public string GetBackSceneName() => backScene;

        public string GetCurrentSceneName() => World.Scenes.ActiveSceneName;

        public void SetAlpha(float alpha)
        {
            if (_canvasGroup != null) _canvasGroup.Opacity = alpha;
        }

        public void FadeIn() => FadeTo(1, timeFadeIn, null);
        public void FadeOut() => FadeTo(0, timeFadeOut, null);
        public void FadeInAfterDelay(float delay) => Invoke(FadeIn, delay);
        public void FadeOutAfterDelay(float delay) => Invoke(FadeOut, delay);

        private void OnSceneLoaded(string name)
        {
            Log.Info("[SceneLoadManager] Escena cargada: " + name);
            FadeTo(0, timeFadeOut, () => overlayObject?.SetActive(false));
        }

        private void FadeTo(float target, float duration, Action? done)
        {
            // Without an overlay the callback runs at once, so scene loading still goes ahead,
            // only unfaded.
            if (_canvasGroup == null || overlayObject == null) { done?.Invoke(); return; }
            overlayObject.SetActive(true);
            var from = _canvasGroup.Opacity;
            var group = _canvasGroup;
            var tween = World.Tweens.Float(overlayObject, "opacity", from, target, duration, v => group.Opacity = v).SetEase(Ease.Linear);
            if (done != null) tween.OnComplete(done);
        }
    }
}
