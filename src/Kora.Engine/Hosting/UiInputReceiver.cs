using Kora.Engine.Input;
using Kora.Engine.UI;

namespace Kora.Engine.Hosting;

/// <summary>Hands the host's input to the world's UI system.</summary>
public sealed class UiInputReceiver : IInputReceiver
{
    public UiInputReceiver(UiSystem ui) => Ui = ui;
    public UiSystem Ui { get; }
    public void SetWindowSize(int width, int height) => Ui.SetWindowSize(width, height);
    public void Submit(InputFrame frame) => Ui.Submit(frame);
}
