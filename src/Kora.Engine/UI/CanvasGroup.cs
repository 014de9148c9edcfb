using Kora.Engine.Core;
using Kora.Engine.Tweens;

namespace Kora.Engine.UI;

/// <summary>Opacity and input switches for a whole subtree; alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component, IHasOpacity
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>False: buttons and fields below do not react.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False: the subtree is invisible to hit testing.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public float Opacity { get => Alpha; set => Alpha = value; }

    /// <summary>False when any enabled group above (or on) the object turns interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            foreach (var c in g.Components)
                if (c is CanvasGroup cg && cg.IsActiveAndEnabled && !cg.Interactable) return false;
        return true;
    }
}
