namespace Kora.Engine.UI;

/// <summary>A component that draws itself when its object is visited in painter's order.</summary>
public interface IUiDrawable
{
    void Draw(UiDrawContext context);
}
