/*
 * Shows the sprites of a list in turn on a timer that starts, from the first sprite, whenever the
 * component is enabled.
 */
using Kora.Engine.Core;
using Kora.Engine.Routines;
using Kora.Engine.UI;

/// <summary>Cycles an image through a list of pictures.</summary>
public class UI_Swap_Sprites : Component
{
    public List<Sprite> listSpritesToSwap = new();
    public float timeShowingEachSprite = 0.3f;
    public int currentSpriteIndex;
    public Image? image;
    private RoutineHandle? _repeat;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        currentSpriteIndex = 0;
        _repeat = InvokeRepeating(SwapSprite, 0, timeShowingEachSprite);
    }

    private void SwapSprite()
    {
        // The timer ends itself once the image is missing or hidden; the next OnEnable starts a
        // new one.
        if (image == null || !image.GameObject.ActiveInHierarchy) { _repeat?.Stop(); return; }
        if (listSpritesToSwap.Count == 0) return;
        // Wraps before reading: with three sprites, index 3 becomes 0. This also covers a list
        // that was shortened between ticks.
        if (currentSpriteIndex >= listSpritesToSwap.Count) currentSpriteIndex = 0;
        image.Sprite = listSpritesToSwap[currentSpriteIndex];
        currentSpriteIndex++;
    }
}
