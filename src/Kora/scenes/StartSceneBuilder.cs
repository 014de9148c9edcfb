/*
 * Builds the first screen and prepares the start sequence. The managers are created first, then
 * the card with logo, tagline, status line and progress bar, and finally a Start_SC component that
 * receives all of these. The manager steps added at the end tell Start_SC which objects to bring
 * up and how to see that each is ready. Nothing is started by the steps here; they only hold
 * delegates for later.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora_Utils;

namespace Kora.Scenes
{
    /// <summary>The start screen: logo, one status line and a download bar, over the managers it brings up.</summary>
    public static class StartSceneBuilder
    {
        public static void Build(World world, KoraSettings settings)
        {
            // Comes first because the Start_SC fields and the steps below refer to these objects.
            var managers = Managers.Build(world, settings);

            var canvas = Kit.Canvas(world, "StartCanvas");
            Kit.Fill(canvas, "Background", Theme.Sky);
            var card = Kit.Panel(Kit.SafeRoot(canvas), "Card", new Vector2(1200, 680), Theme.Cream);

            var logo = Kit.Node(card, "Logo");
            Kit.Place(logo, new Vector2(0.5f, 1f), new Vector2(0, -200));
            logo.RectTransform.SizeDelta = new Vector2(800, 300);
            var logoSprite = ShippedPictures.Load(world, "logo");
            // The picture is optional: if it cannot be loaded, the name is written in large
            // letters in the same 800 by 300 space.
            if (logoSprite != null) logo.AddComponent(new Image { Sprite = logoSprite, PreserveAspect = true, RaycastTarget = false });
            else Kit.Label(logo, "LogoText", "Kora", 220, Theme.DeepBlue);

            var tagline = Kit.Node(card, "Tagline");
            Kit.Place(tagline, new Vector2(0.5f, 1f), new Vector2(0, -360));
            tagline.RectTransform.SizeDelta = new Vector2(1100, 80);
            Kit.Label(tagline, "TaglineText", "Lletres, paraules i molta diversió!", 52, Theme.Coral);

            var status = Kit.Node(card, "Status");
            Kit.Place(status, new Vector2(0.5f, 0f), new Vector2(0, 200));
            status.RectTransform.SizeDelta = new Vector2(1100, 80);
            // Starts empty; Start_SC gets this text as its status line.
            var txtStatus = Kit.Label(status, "txtStatus", "", Theme.StatusSize, Theme.Ink);

            var bar = Kit.Panel(card, "downloadProgress", new Vector2(820, 48), new Color(0.18f, 0.19f, 0.26f, 0.15f), 24);
            Kit.Place(bar, new Vector2(0.5f, 0f), new Vector2(0, 110));
            var fillGo = Kit.Node(bar, "imgLoadProgress");
            fillGo.RectTransform.Stretch(6, 6, 6, 6);
            var fill = fillGo.AddComponent(new Image { Color = Theme.Teal, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, CornerRadius = 18 });
            // Hidden until there is progress to show. The fill inside it starts at 0.
            bar.SetActive(false);

            // The names of the bar and its fill match those in the download popup, but these are
            // separate objects that belong to this screen.
            var start = canvas.AddComponent(new Start_SC
            {
                appManager = managers.App,
                sceneLoadManager = managers.SceneLoad,
                assetsManager = managers.Assets,
                serverManager = managers.Server,
                storageManager = managers.Storage,
                userManager = managers.User,
                robotManager = managers.Robot,
                synchroManager = managers.Synchro,
                downloadProgress = bar,
                imgLoadProgress = fill,
                txtStatus = txtStatus,
            });
            // A step holds a name, the manager's object, a check that tells when it is ready and,
            // optionally, an action. The list order matters: app first, then storage, then
            // synchro.
            start.managerSteps.Add(new Start_SC.ManagerStep("AppManager", managers.App, () => AppManager.IsInitialized));
            // The extra action loads the default players into the DatabaseManager on the storage
            // object. As a lambda it looks up the component only when the step runs, and it relies
            // on Managers.Build having added it.
            start.managerSteps.Add(new Start_SC.ManagerStep("StorageManager", managers.Storage, () => Kora_Storage.StorageManager.IsInitialized,
                () => Kora_Storage.DefaultPlayers.LoadInto(world, managers.Storage!.GetComponent<Kora_Storage.DatabaseManager>()!)));
            // Placed after storage, so the storage step comes earlier in the list than
            // synchronising.
            start.managerSteps.Add(new Start_SC.ManagerStep("SynchroManager", managers.Synchro, () => Kora_Server.SynchroManager.IsInitialized));
        }
    }
}
