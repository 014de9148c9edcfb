using Kora.Engine.Core;
using Kora_Assets;

namespace Kora.Scenes
{
    /// <summary>The asset catalogue of the run and the <c>AssetsManager</c> object that lives beside the other managers.</summary>
    public static class AssetsManagerBuilder
    {
        public static GameObject Build(World world, KoraSettings settings)
        {
            if (world.GetSystem<Kora.Engine.Assets.AssetCatalog>() == null)
                ContentSetup.Install(world, settings.ContentPackDirectory, settings.contentSource, settings.DataDirectory,
                    TimeSpan.FromSeconds(Math.Max(30, settings.timeOut)));
            var go = world.CreateObject("AssetsManager");
            go.AddComponent(new AssetsManager { downloadPopupTemplate = DownloadPopupBuilder.Template() });
            world.DontDestroyOnLoad(go);
            return go;
        }
    }
}
