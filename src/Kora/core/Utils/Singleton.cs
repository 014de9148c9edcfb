using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora_Utils
{
    /// <summary>
    /// Base of every long-lived manager. The first object of a class to wake up becomes the instance;
    /// a second one is refused with an error. The concrete class raises <c>loaded</c> when its own
    /// initialisation has finished.
    /// </summary>
    public abstract class Singleton<T> : Component where T : Singleton<T>
    {
        protected static T? instance;
        protected static bool loaded;

        static Singleton() => SingletonRegistry.Track(() => { instance = null; loaded = false; });

        public static T? Instance => instance;
        public static bool IsInitialized => instance != null && loaded;

        /// <summary>True when this object is the registered instance.</summary>
        protected bool IsRegisteredInstance => ReferenceEquals(instance, this);

        protected override void Awake() => Register();

        /// <summary>Registers this object unless another is already registered; returns whether it was.</summary>
        protected bool Register()
        {
            if (instance != null && !ReferenceEquals(instance, this))
            {
                Log.Error("[Singleton] Se ha intentado crear una segunda instancia de un singleton.");
                return false;
            }
            instance = (T)this;
            return true;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }

    /// <summary>Lets a test run start from a clean slate; the game itself never resets a singleton.</summary>
    public static class SingletonRegistry
    {
        private static readonly List<Action> Resets = new();
        internal static void Track(Action reset) { lock (Resets) Resets.Add(reset); }

        public static void ResetAll()
        {
            lock (Resets) foreach (var r in Resets) r();
        }
    }
}
