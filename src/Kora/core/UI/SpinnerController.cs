/*
 * Shows and hides a panel and turns a spinner picture on it while work is going on. Show and Hide
 * switch the panel through one flag, which Update also reads to decide whether to rotate. Calls
 * are not counted, so a single Hide ends the spinner however many times Show was called.
 */
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.UI;

namespace Kora_Utils
{
    /// <summary>A busy spinner over a full-screen panel.</summary>
    public class SpinnerController : Component
    {
        public enum SpinnerMode { WHITE_OPAQUE = 0, WHITE_SEMI_TRANSPARENT = 1, TRANSPARENT = 2 }

        public Image? imgPanel;
        public Image? imgSpinner;
        public bool spinning;

        public void Show(SpinnerMode mode)
        {
            // While already spinning, the mode passed in is ignored; SetMode changes the look of a
            // visible spinner.
            if (spinning) return;
            SetMode(mode);
            spinning = true;
            imgPanel?.GameObject.SetActive(true);
        }

        public void Hide()
        {
            if (!spinning) return;
            spinning = false;
            imgPanel?.GameObject.SetActive(false);
        }

        public void SetMode(SpinnerMode mode)
        {
            if (imgPanel == null) return;
            float? alpha = mode switch
            {
                SpinnerMode.WHITE_OPAQUE => 1f,
                SpinnerMode.WHITE_SEMI_TRANSPARENT => 0.6f,
                SpinnerMode.TRANSPARENT => 0f,
                _ => null,
            };
            // A value outside the enum yields null above and leaves the panel's colour as it was.
            if (alpha is float a) imgPanel.Color = new Color(1, 1, 1, a);
        }

        protected override void Update()
        {
            if (!spinning || imgSpinner == null) return;
            // Scaling by the frame time keeps the speed independent of the frame rate: a delta of
            // 0.02 turns the picture by -2.
            imgSpinner.RectTransform.Rotation += -100f * Time.Delta;
        }
    }
}
