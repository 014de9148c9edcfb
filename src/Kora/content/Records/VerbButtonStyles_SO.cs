/*
 * Pairs each listed button status with a font colour and a picture; the list itself does not
 * enforce one entry per status.
 */
using Kora.Engine;
using Kora.Engine.Assets;

namespace Kora_Visores
{
    public enum TVerbButtonStatus { OFFLINE = 0, SELECTED = 1, SUCCESS = 2, ERROR = 3 }

    /// <summary>The look of a verb-form button in each of its states.</summary>
    public class VerbButtonStyles_SO
    {
        public string id { get; set; } = "";
        public List<VerbButtonStyle> listButtonStyles { get; set; } = new();
    }

    public class VerbButtonStyle
    {
        /// <summary>
        /// Stays OFFLINE (0) when the record leaves it out.
        /// </summary>
        public TVerbButtonStatus status { get; set; }
        public Color fontColor { get; set; } = Color.Black;
        public AssetReference sprButton { get; set; } = new();
    }
}
