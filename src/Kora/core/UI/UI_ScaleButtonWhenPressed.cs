/*
 * Sets a reduced scale on pointer down and full scale on pointer up, through an event trigger that
 * Awake finds or adds.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.UI;

/// <summary>Shrinks the widget a little while it is held down.</summary>
public class UI_ScaleButtonWhenPressed : Component
{
    public Vector3 scaleForButtonDown = new(0.95f, 0.95f, 0.95f);
    public RectTransform? rectTransform;
    public EventTrigger? eventTrigger;
    public Button? button;

    protected override void Awake()
    {
        rectTransform = RectTransform;
        button = GetComponent<Button>();
        eventTrigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        eventTrigger.onPointerDown.AddListener(_ => RectTransform.LocalScale = scaleForButtonDown);
        // Release sets scale 1 and not a remembered value, so the widget is expected to rest at
        // scale 1.
        eventTrigger.onPointerUp.AddListener(_ => RectTransform.LocalScale = Vector3.One);
    }
}
