/*
 * Reads a PNG embedded in the assembly and turns it into a Sprite through the host's graphics
 * service. A failure gives null, so callers need a fallback, such as the text logo in
 * StartSceneBuilder.
 */
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;
using Kora.Engine.UI;

namespace Kora.Scenes
{
    /// <summary>The few pictures the start screen shows before any content is on the device; they ship inside the program.</summary>
    public static class ShippedPictures
    {
        /// <summary>
        /// Without host graphics it returns null and logs nothing; a missing or unreadable picture
        /// is logged as an error.
        /// </summary>
        public static Sprite? Load(World world, string name)
        {
            var graphics = world.GetSystem<HostServices>()?.Graphics;
            if (graphics == null) return null;
            // The name must match exactly, including case: "logo" becomes "Kora.scenes.logo.png".
            using var stream = typeof(ShippedPictures).Assembly.GetManifestResourceStream("Kora.scenes." + name + ".png");
            if (stream == null)
            {
                Log.Error("[ShippedPictures] ERROR: picture missing from the build: " + name);
                return null;
            }
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            // Creating the texture can throw on damaged image data; catching it here lets the
            // screen go on without the picture.
            try { return Sprite.Create(graphics.CreateTexture(buffer.ToArray()), name); }
            catch (Exception e)
            {
                Log.Error("[ShippedPictures] ERROR: picture unreadable: " + name + ": " + e.Message);
                return null;
            }
        }
    }
}
