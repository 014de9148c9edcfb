using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Input;
using Kora.Engine.Platform;
using Kora.Engine.UI;

namespace Kora.Desktop.Checks;

/// <summary>
/// A screen for checking a machine's mouse and keyboard (opened with --check-input): a text field, a
/// button that logs what the field holds, and Escape to close.
/// </summary>
public static class InputCheckScene
{
    public const string Name = "InputCheck";
    /// <summary>Centres in canvas units (1920×1080, y up).</summary>
    public static readonly Vector2 FieldCentre = new(960, 640);
    public static readonly Vector2 ButtonCentre = new(960, 390);

    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Canvas").GameObject;
        var background = Ui.Panel(canvas, "Background", Color.FromHex("#BDE4F4")).GameObject;
        Ui.Stretch(background);
        background.AddComponent<WheelLog>();
        var title = Ui.Text(canvas, "Title", "Prova del ratolí i del teclat", 64, Color.FromHex("#2B59C3"));
        Ui.Anchor(title.GameObject, Ui.BottomLeft, new Vector2(960, 900), new Vector2(1600, 100));
        var field = Ui.InputField(canvas, "Field", "Escriu ací", 48, new Vector2(900, 110));
        Ui.Anchor(field.GameObject, Ui.BottomLeft, FieldCentre, new Vector2(900, 110));
        // Each change is logged so a test typing from outside can confirm every character arrived.
        field.onValueChanged.AddListener(text => Log.Info($"[InputCheck] text: {text}"));
        var result = Ui.Text(canvas, "Result", "", 48, Color.FromHex("#2D3142"));
        Ui.Anchor(result.GameObject, Ui.BottomLeft, new Vector2(960, 220), new Vector2(1600, 100));

        var clicks = 0;
        var button = Ui.Button(canvas, "BtnCheck", "Prova", () =>
        {
            clicks++;
            result.Value = $"{clicks}: {field.Text}";
            Log.Info($"[InputCheck] click {clicks}: {field.Text}");
        }, Color.FromHex("#2EC4B6"), Color.White, 48, new Vector2(420, 120));
        Ui.Anchor(button.GameObject, Ui.BottomLeft, ButtonCentre, new Vector2(420, 120));

        var ui = world.GetSystem<UiSystem>();
        ui?.EventSystem.KeyPressed.AddListener(key =>
        {
            Log.Info($"[InputCheck] key {key}");
            if (key == Key.Escape) world.GetSystem<HostServices>()?.Host.RequestQuit();
        });
    }
}

/// <summary>Logs each wheel movement over the screen, in notches.</summary>
internal sealed class WheelLog : Component, IScrollHandler
{
    public void OnScroll(PointerEventData eventData) =>
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[InputCheck] wheel {eventData.ScrollDelta:+0.##;-0.##}"));
}
