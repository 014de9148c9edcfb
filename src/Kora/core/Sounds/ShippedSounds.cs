/*
 * Builds the sound list from audio files embedded in the assembly. Load walks the table of ids and
 * file names, reads each resource fully into memory and has the world's audio system turn the
 * bytes into a clip. The result pairs each id with its clip, the form in which SoundsManager looks
 * sounds up.
 */
using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora_Sounds
{
    /// <summary>The effect sounds ship inside the program so every screen can use them from its first frame.</summary>
    public static class ShippedSounds
    {
        private static readonly (TSound Id, string File)[] Files =
        {
            (TSound.ACIERTO, "acierto"), (TSound.ERROR, "error"), (TSound.CLICK, "click"), (TSound.CLICK_KEYPAD, "click_keypad"),
            (TSound.ACIERTO_CORTO, "acierto_corto"), (TSound.INFO_ROBOT_SESSION, "info_robot_session"), (TSound.POP, "pop"),
        };

        public static List<Sound> Load(World world)
        {
            var audio = AudioSystem.Of(world);
            var list = new List<Sound>();
            foreach (var (id, file) in Files)
            {
                using var stream = typeof(ShippedSounds).Assembly.GetManifestResourceStream("Kora.sounds." + file + ".ogg");
                // A missing resource costs only its own entry: it is logged and the loop goes on,
                // so the list can be shorter than the table.
                if (stream == null)
                {
                    Log.Error("[SoundsManager] ERROR: sound missing from the build: " + file);
                    continue;
                }
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                list.Add(new Sound(id, audio.LoadClip("sounds/" + file, buffer.ToArray())));
            }
            return list;
        }
    }
}
