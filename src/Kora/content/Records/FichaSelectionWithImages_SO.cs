using Kora.Engine.Assets;

namespace Kora_Visores
{
    /// <summary>Choose the right picture; each picture may carry its own narration.</summary>
    public class FichaSelectionWithImages_SO : FichaBase_SO
    {
        public FichaSelectionWithImages_SO() => tipo = TFicha.SELECCION_CON_IMAGENES;

        public List<SelectionImageItemInfo> listSeleccionItems { get; set; } = new();
        public string idItemCorrecto { get; set; } = "";
    }

    public class SelectionImageItemInfo
    {
        public string id { get; set; } = "";
        /// <summary>Empty: the item shows no narration button.</summary>
        public AssetReference locucionItem { get; set; } = new();
        public AssetReference imagen { get; set; } = new();
        public string palabraVisibleInicio { get; set; } = "";
        public string palabraVisibleFin { get; set; } = "";
    }
}
