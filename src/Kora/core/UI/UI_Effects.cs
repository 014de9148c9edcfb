/*
 * Animates the scale of its own object through the world's tween system. The show methods grow it
 * from zero, the hide method shrinks it to zero, and the pulse swings it back and forth until
 * stopped. Showing and hiding change only the scale and leave the object active, so a caller that
 * wants it gone must deactivate it, as MessagesController does with its panel.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Tweens;

namespace Kora_UI
{
    public enum TAnimationEase { LINEAR = 0, BOUNCE = 1, SPRING = 2, EASE_IN = 3, EASE_OUT = 4 }

    /// <summary>Scale animations for showing, hiding and pulsing the widget it sits on.</summary>
    public class UI_Effects : Component
    {
        public readonly Dictionary<TAnimationEase, Func<float, float>> dictEaseAnimations = new();
        public Tween? tweenPulse;

        protected override void Awake()
        {
            dictEaseAnimations[TAnimationEase.LINEAR] = Ease.Linear;
            dictEaseAnimations[TAnimationEase.BOUNCE] = Ease.Bounce;
            dictEaseAnimations[TAnimationEase.SPRING] = Ease.Spring;
            dictEaseAnimations[TAnimationEase.EASE_IN] = Ease.EaseIn;
            dictEaseAnimations[TAnimationEase.EASE_OUT] = Ease.EaseOut;
        }

        /// <summary>
        /// An ease with no entry in the table, which Awake fills, falls back to linear.
        /// </summary>
        private Func<float, float> EaseFor(TAnimationEase ease) =>
            dictEaseAnimations.TryGetValue(ease, out var f) ? f : Ease.Linear;

        public Tween ShowWithScale(float duration, TAnimationEase animationEase, float delay) =>
            ShowWithCustomScale(Vector3.One, duration, animationEase, delay);

        public Tween ShowWithCustomScale(Vector3 finalScale, float duration, TAnimationEase animationEase, float delay)
        {
            // Set at once and not when the tween begins, so the widget stays invisible during the
            // delay.
            RectTransform.LocalScale = Vector3.Zero;
            return World.Tweens.Scale(GameObject, finalScale, duration).SetDelay(delay).SetEase(EaseFor(animationEase));
        }

        /// <summary>
        /// No starting scale is set, so a widget caught halfway through growing shrinks from the
        /// size it has.
        /// </summary>
        public Tween HideWithScale(float duration, float delay) =>
            World.Tweens.Scale(GameObject, Vector3.Zero, duration).SetDelay(delay).SetEase(Ease.Linear);

        public void StartPulse(float duration, float scaleMax)
        {
            RectTransform.LocalScale = Vector3.One;
            // The handle is kept because StopPulse needs it to cancel the tween.
            tweenPulse = World.Tweens.Scale(GameObject, new Vector3(scaleMax, scaleMax, 1), duration).SetEase(Ease.Linear).SetPingPong();
        }

        public void StopPulse()
        {
            if (tweenPulse == null) return;
            tweenPulse.Cancel();
            tweenPulse = null;
            // The tween can be cancelled at any point of its swing, so the normal size has to be
            // restored by hand.
            RectTransform.LocalScale = Vector3.One;
        }
    }
}
