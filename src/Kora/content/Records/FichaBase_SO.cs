using Kora.Engine.Assets;

namespace Kora_Visores
{
    /// <summary>What every exercise has; <see cref="tipo"/> tells the kind and the controller that plays it.</summary>
    public abstract class FichaBase_SO
    {
        public TFicha tipo { get; set; } = TFicha.TEST_BOTONERA;
        public string id { get; set; } = "";
        public string idSlot { get; set; } = "";
        public string enunciado { get; set; } = "";
        /// <summary>Narration of the instruction (primary narration).</summary>
        public AssetReference locucionEnunciadoSlot { get; set; } = new();
        public string textoPlanteamiento { get; set; } = "";
        /// <summary>Narration of the statement (secondary narration).</summary>
        public AssetReference locucionPlanteamiento { get; set; } = new();

        /// <summary>The record kind that a <see cref="TFicha"/> value is played with.</summary>
        public static Type KindFor(TFicha tipo) => tipo switch
        {
            TFicha.SELECCION_CON_IMAGENES => typeof(FichaSelectionWithImages_SO),
            TFicha.SELECCION_CON_BOTONES => typeof(FichaSelectionWithButtons_SO),
            TFicha.VERBOS_HORIZONTAL or TFicha.VERBOS_VERTICAL => typeof(FichaVerbForms_SO),
            _ => typeof(FichaTest_SO),
        };
    }
}
