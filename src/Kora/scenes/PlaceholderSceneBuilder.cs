using System.Numerics;
using Kora.Engine.Core;
using Kora_Utils;

namespace Kora.Scenes
{
    /// <summary>A screen that is not built yet: its title and a way back, so the whole flow can be walked.</summary>
    public static class PlaceholderSceneBuilder
    {
        /// <summary>Screens reachable from each placeholder, with the delays the real screens use.</summary>
        private static readonly Dictionary<string, (string Scene, float Delay)[]> Exits = new()
        {
            [SceneNames.Home] = new[] { (SceneNames.SlotSelection, 0.5f), (SceneNames.Robot, 0.5f), (SceneNames.Costume, 0.3f), (SceneNames.Login, 0.8f) },
            [SceneNames.SlotSelection] = new[] { (SceneNames.VisorFichas, 0.3f) },
            [SceneNames.Robot] = new[] { (SceneNames.VisorFichas, 0.5f) },
            [SceneNames.Costume] = new[] { (SceneNames.PlayerSelection, 0.3f) },
            [SceneNames.Login] = new[] { (SceneNames.Register, 0.3f) },
        };

        /// <summary>
        /// The name is captured in the lambda, so one Build method serves any number of scenes.
        /// </summary>
        public static SceneBuilder For(string sceneName) => world => Build(world, sceneName);

        private static void Build(World world, string sceneName)
        {
            var canvas = Kit.Canvas(world, sceneName + "Canvas");
            Kit.Fill(canvas, "Background", Theme.Sky);
            var card = Kit.Panel(Kit.SafeRoot(canvas), "Card", new Vector2(1400, 820), Theme.Cream);
            var title = Kit.Node(card, "Title");
            Kit.Place(title, new Vector2(0.5f, 1f), new Vector2(0, -110));
            title.RectTransform.SizeDelta = new Vector2(1300, 120);
            Kit.Label(title, "TitleText", sceneName.ToUpperInvariant(), Theme.TitleSize, Theme.DeepBlue);

            // A scene without an entry in the table gets no exit buttons, only its title and the
            // back button.
            var exits = Exits.GetValueOrDefault(sceneName) ?? Array.Empty<(string, float)>();
            for (var i = 0; i < exits.Length; i++)
            {
                // Declared inside the loop so that each click handler keeps its own target and
                // delay; shared variables would send every button to the last exit.
                var (target, delay) = exits[i];
                // The last argument of GoToScene is false only when the target is the player
                // screen.
                var b = Kit.Button(card, "Go" + target, target, new Vector2(560, 110), Theme.Teal,
                    () => SceneLoadManager.Instance?.GoToScene(target, delay, "", target is not (SceneNames.PlayerSelection)));
                // Two columns, filled row by row. The index's parity picks the column and i / 2, a
                // whole-number division, picks the row: exit 0 is at (-300, -290), exit 1 at (300,
                // -290), exit 2 at (-300, -440) and exit 3 at (300, -440).
                Kit.Place(b.GameObject, new Vector2(0.5f, 1f), new Vector2(i % 2 == 0 ? -300 : 300, -290 - (i / 2) * 150));
            }

            // Home is the top of the flow, so it has no back button.
            if (sceneName != SceneNames.Home)
            {
                // The player screen returns to the costume screen without touching the remembered back scene.
                Action goBack = sceneName == SceneNames.PlayerSelection
                    ? () => SceneLoadManager.Instance?.GoToScene(SceneNames.Costume, 0.3f, "", false)
                    : () => SceneLoadManager.Instance?.GoToBackScene(0.3f);
                var back = Kit.Button(card, "Back", "<", new Vector2(140, 110), Theme.Coral, goBack);
                Kit.Place(back.GameObject, new Vector2(0f, 1f), new Vector2(110, -110));
            }
        }
    }
}
