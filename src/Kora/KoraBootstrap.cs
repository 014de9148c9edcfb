/*
 * Gives the start scene its real builder, registers a placeholder for each listed scene name still
 * unregistered, and only then loads the start scene. The IsRegistered test keeps the start builder
 * from being replaced.
 */
using Kora.Engine.Core;
using Kora.Scenes;
using Kora_Utils;

namespace Kora
{
    /// <summary>The game's entry point: registers every scene and loads the start scene.</summary>
    public static class KoraBootstrap
    {
        public const string FirstScene = SceneNames.Start;

        public static void Install(World world, KoraSettings settings)
        {
            world.Scenes.Register(SceneNames.Start, w => StartSceneBuilder.Build(w, settings));
            foreach (var name in SceneNames.All)
                if (!world.Scenes.IsRegistered(name)) world.Scenes.Register(name, PlaceholderSceneBuilder.For(name));
            world.Scenes.Load(FirstScene);
        }
    }
}
