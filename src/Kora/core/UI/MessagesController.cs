/*
 * Drives a message popup from showing to hiding. The two ShowWith methods fill in the texts, set
 * whether a background click may close it, switch the button row on or off and end in Show, which
 * makes the panel visible and scales the box in. The click methods raise their event first and
 * then start the delayed hide, unless a handler has shown another message meanwhile. Show and the
 * hide routine share the handle of the pending hide, and the show counter tells the click methods
 * whether Show has run again.
 */
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Routines;
using Kora.Engine.UI;
using Kora_UI;

namespace Kora_Utils
{
    /// <summary>The message popup: a card with a title, a description and optionally two buttons, over a dimmed background.</summary>
    public class MessagesController : Component
    {
        public Text? txtTitle;
        public Text? txtDescription;
        public Text? txtBtnOk;
        public Text? txtBtnCancel;
        public GameObject? box;
        public GameObject? panelButtons;
        public GameObject? panelMessages;
        public bool allowCloseWhenBackgroundClicked;
        public readonly GameEvent eventOnBtnOkClicked = new();
        public readonly GameEvent eventOnBtnCancelClicked = new();
        /// <summary>
        /// Raised at the end of the hide routine, once the panel is inactive; a hide that Show
        /// stops midway does not raise it.
        /// </summary>
        public readonly GameEvent eventOnHide = new();

        public void ShowWithMessage(string title, string description, bool allowCloseWhenBackgroundClicked)
        {
            SetTitle(title);
            SetDescription(description);
            this.allowCloseWhenBackgroundClicked = allowCloseWhenBackgroundClicked;
            panelButtons?.SetActive(false);
            Show();
        }

        public void ShowWithMessageAndButtons(string title, string description, string[]? arrayLabelsForButtons, bool allowCloseWhenBackgroundClicked)
        {
            SetTitle(title);
            SetDescription(description);
            this.allowCloseWhenBackgroundClicked = allowCloseWhenBackgroundClicked;
            var labels = arrayLabelsForButtons ?? Array.Empty<string>();
            // Each missing label falls back on its own: an array holding only "Yes" gives the
            // buttons "Yes" and "NO", and null gives "OK" and "NO".
            if (txtBtnOk != null) txtBtnOk.Value = labels.Length > 0 ? labels[0] : "OK";
            if (txtBtnCancel != null) txtBtnCancel.Value = labels.Length > 1 ? labels[1] : "NO";
            panelButtons?.SetActive(true);
            Show();
        }

        public void SetTitle(string title) => SetLine(txtTitle, title);
        public void SetDescription(string description) => SetLine(txtDescription, description);

        private static void SetLine(Text? widget, string text)
        {
            if (widget == null) return;
            // An empty or null text hides the whole line instead of leaving a blank one; the next
            // text that is not empty turns it back on.
            if (string.IsNullOrEmpty(text)) { widget.GameObject.SetActive(false); return; }
            widget.Value = text;
            widget.GameObject.SetActive(true);
        }

        public void Show()
        {
            // A message shown from a button handler must not be hidden by the previous message's pending hide.
            _hiding?.Stop();
            _hiding = null;
            // Counts calls and not visible popups, so that a click method can tell a message shown
            // by its own handler from the one that was clicked.
            _shownCount++;
            panelMessages?.SetActive(true);
            box?.GetComponent<UI_Effects>()?.ShowWithScale(0.2f, TAnimationEase.LINEAR, 0);
        }

        private Kora.Engine.Routines.RoutineHandle? _hiding;
        private int _shownCount;

        public void HideMessageWithDelay(float delay) => StartRoutineOnPopup(HideWithDelay(delay));

        public System.Collections.IEnumerator HideWithDelay(float delay)
        {
            yield return Wait.Seconds(delay);
            box?.GetComponent<UI_Effects>()?.HideWithScale(0.15f, 0);
            // Longer than the 0.15 second shrink started above, so the animation can finish before
            // the panel goes. With the click methods' delay of 0.2, the panel is switched off
            // about half a second after the click.
            yield return Wait.Seconds(0.3);
            panelMessages?.SetActive(false);
            eventOnHide.Invoke();
        }

        public void ClickOk()
        {
            // Must be read before the event is raised: a handler that calls Show takes the count
            // from, say, 3 to 4, and the mismatch then keeps the popup open.
            var shown = _shownCount;
            eventOnBtnOkClicked.Invoke();
            HideUnlessShownAgain(shown);
        }

        public void ClickCancel()
        {
            var shown = _shownCount;
            eventOnBtnCancelClicked.Invoke();
            HideUnlessShownAgain(shown);
        }

        // A handler that answered with a new message keeps the popup up for it.
        private void HideUnlessShownAgain(int shownBefore)
        {
            if (_shownCount == shownBefore) StartRoutineOnPopup(HideWithDelay(0.2f));
        }

        public void ClickBackground()
        {
            if (allowCloseWhenBackgroundClicked) StartRoutineOnPopup(HideWithDelay(0.2f));
        }

        // The controller's own object stays active while the panel it shows comes and goes.
        private void StartRoutineOnPopup(System.Collections.IEnumerator routine) => _hiding = StartRoutine(routine);
    }
}
