/*
 * Holds the colours, corner radii and text sizes that Kit and the scene builders use, so a change
 * here reaches all widgets built from them.
 */
using Kora.Engine;

namespace Kora.Scenes
{
    /// <summary>The look every screen shares: warm colours, rounded cards, the Andika font.</summary>
    public static class Theme
    {
        public static readonly Color Coral = Color.FromHex("#FF6F59");
        public static readonly Color Sunny = Color.FromHex("#FFC145");
        public static readonly Color Teal = Color.FromHex("#2EC4B6");
        public static readonly Color DeepBlue = Color.FromHex("#2B59C3");
        public static readonly Color Cream = Color.FromHex("#FFF8E7");
        public static readonly Color Ink = Color.FromHex("#2D3142");
        public static readonly Color Sky = Color.FromHex("#BDE4F4");
        public static readonly Color White = Color.White;
        /// <summary>
        /// Partly transparent (alpha 0.55), so the screen behind a popup stays visible but darker.
        /// </summary>
        public static readonly Color Dim = new(0.1f, 0.12f, 0.2f, 0.55f);

        /// <summary>
        /// Has to be a const, because Kit.Panel uses it as the default value of a parameter.
        /// </summary>
        public const float CardRadius = 36f;
        public const float ButtonRadius = 28f;
        public const float TitleSize = 72f;
        public const float BodySize = 44f;
        public const float ButtonTextSize = 46f;
        public const float StatusSize = 48f;
    }
}
