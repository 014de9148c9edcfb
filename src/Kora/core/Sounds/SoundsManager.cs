using Kora.Engine.Audio;
using Kora_Utils;

namespace Kora_Sounds
{
    public enum TSound { ACIERTO = 0, ERROR = 1, CLICK = 2, CLICK_KEYPAD = 3, ACIERTO_CORTO = 4, INFO_ROBOT_SESSION = 5, POP = 6 }

    /// <summary>One configured sound effect.</summary>
    public record struct Sound(TSound id, AudioClip? clip);

    /// <summary>Plays the short sound effects through one player; a new sound cuts off the one playing.</summary>
    public class SoundsManager : Singleton<SoundsManager>
    {
        public List<Sound> listAvailableSounds = new();
        public AudioPlayer? audioSource;

        protected override void Awake()
        {
            // Nothing waits for this manager: it never raises its loaded flag.
            if (!Register()) return;
            audioSource = GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
        }

        protected override void OnDestroy()
        {
            audioSource?.Stop();
            base.OnDestroy();
        }

        public AudioClip? GetAudioClip(TSound sound)
        {
            foreach (var s in listAvailableSounds)
                if (s.id == sound) return s.clip;
            return null;
        }

        public void PlaySound(TSound sound, float delay)
        {
            var clip = GetAudioClip(sound);
            if (clip == null || audioSource == null) return;
            audioSource.Clip = clip;
            audioSource.PlayDelayed(delay);
        }

        public void StopSounds() => audioSource?.Stop();
    }
}
