namespace Kora.Engine.Tweens;

/// <summary>A widget whose opacity can be tweened (canvas group, image, text).</summary>
public interface IHasOpacity
{
    float Opacity { get; set; }
}

/// <summary>A widget with a fill amount 0..1 (a filled image).</summary>
public interface IHasFill
{
    float FillAmount { get; set; }
}
