using Kora.Engine.Core;

namespace Kora
{
    /// <summary>The game's entry point: registers the scenes and loads the first one.</summary>
    public static class KoraBootstrap
    {
        public const string FirstScene = "Start";

        public static void Install(World world, KoraSettings settings)
        {
            world.Scenes.Register(FirstScene, w => w.CreateObject("Canvas"));
            world.Scenes.Load(FirstScene);
        }
    }
}
