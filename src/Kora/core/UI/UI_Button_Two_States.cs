/*
 * Switches a button between two pictures as the pointer goes down and up, and shifts the listed
 * items with it. Awake hooks both pointer events, adding an event trigger if the object has none.
 * The handlers check Blocked and pass on to SetDown and SetUp, which other code may also call
 * directly, bypassing that check. The status field records which look is on and decides whether
 * the items have to move.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora.Engine.Input;

namespace Kora_UI
{
    /// <summary>A button with an up and a pressed picture; the pressed look nudges its content down and right.</summary>
    public class UI_Button_Two_States : Component
    {
        public enum tStatus { DOWN = 0, UP = 1 }

        public Sprite? sprUp;
        public Sprite? sprDown;
        public bool setToNativeSize;
        public GameObject[] itemsToMove = Array.Empty<GameObject>();
        public Button? button;
        public EventTrigger? eventTrigger;
        public tStatus status = tStatus.UP;
        public bool Blocked { get; set; }

        protected override void Awake()
        {
            button = GetComponent<Button>();
            eventTrigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
            eventTrigger.onPointerDown.AddListener(OnButtonDown);
            eventTrigger.onPointerUp.AddListener(OnButtonUp);
        }

        public void OnButtonDown(PointerEventData? e)
        {
            if (!Blocked) SetDown();
        }

        public void OnButtonUp(PointerEventData? e)
        {
            // A button blocked while it is held must still come up, or it would keep the pressed
            // look; when blocked and already up, the release is ignored.
            if (!Blocked || status == tStatus.DOWN) SetUp();
        }

        public void SetDown()
        {
            // Compared before status is overwritten, since afterwards the change could no longer
            // be seen.
            var moves = status != tStatus.DOWN;
            status = tStatus.DOWN;
            ShowSprite(sprDown);
            // SetUp applies the exact opposite, so an item at (10, 10) goes to (12, 8) and back to
            // (10, 10). Change both offsets together.
            if (moves) Move(new Vector2(2, -2));
        }

        // The items move only on a real change, so repeated calls never make them drift.
        public void SetUp()
        {
            var moves = status != tStatus.UP;
            status = tStatus.UP;
            ShowSprite(sprUp);
            if (moves) Move(new Vector2(-2, 2));
        }

        public void Reset() => ShowSprite(sprUp);

        private void ShowSprite(Sprite? sprite)
        {
            // The button's target graphic comes first; without a button, or when that graphic is
            // not an Image, the Image on this object is used.
            var image = button?.TargetGraphic as Image ?? GetComponent<Image>();
            if (image == null) return;
            image.Sprite = sprite;
            if (setToNativeSize) image.SetNativeSize();
        }

        private void Move(Vector2 delta)
        {
            foreach (var item in itemsToMove) item.RectTransform.AnchoredPosition += delta;
        }
    }
}
