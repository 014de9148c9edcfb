using Kora.Engine.Input;

namespace Kora.Engine.Hosting;

/// <summary>Whoever routes the frame's input (the UI's event system). The host hands it the window size and one frame of input before each step.</summary>
public interface IInputReceiver
{
    void SetWindowSize(int width, int height);
    void Submit(InputFrame frame);
}
