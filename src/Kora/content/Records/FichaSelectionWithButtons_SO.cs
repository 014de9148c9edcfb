/*
 * Record for an exercise answered with text buttons, filled by RecordReader through its public
 * properties.
 */
using Kora.Engine.Assets;

namespace Kora_Visores
{
    /// <summary>Choose the right text button.</summary>
    public class FichaSelectionWithButtons_SO : FichaBase_SO
    {
        /// <summary>
        /// The base default is TEST_BOTONERA, which RecordReader would refuse for this class when
        /// the JSON leaves tipo out.
        /// </summary>
        public FichaSelectionWithButtons_SO() => tipo = TFicha.SELECCION_CON_BOTONES;

        public AssetReference imagen { get; set; } = new();
        public List<SelectionButtonItemInfo> listButtons { get; set; } = new();
        public string idItemCorrecto { get; set; } = "";
    }

    public class SelectionButtonItemInfo
    {
        public string id { get; set; } = "";
        public string texto { get; set; } = "";
    }
}
