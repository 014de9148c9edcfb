using Kora.Engine;
using Kora.Engine.Assets;

namespace Kora_Visores
{
    /// <summary>A test answered with answer buttons or a one-digit keypad.</summary>
    public class FichaTest_SO : FichaBase_SO
    {
        /// <summary>Empty: keep <c>textoPlanteamiento</c> once solved.</summary>
        public string textoPlanteamientoFinal { get; set; } = "";
        public AssetReference imagenCentral { get; set; } = new();
        public string palabraClaveInicial { get; set; } = "";
        /// <summary>Empty: keep <see cref="palabraClaveInicial"/> once solved.</summary>
        public string palabraClaveFinal { get; set; } = "";
        public bool botoneraNumerica { get; set; }
        public List<BtnAnswerInfo> botones { get; set; } = new() { new BtnAnswerInfo(), new BtnAnswerInfo() };
        public FontSizesForFichas textoContenedorResultado { get; set; } = FontSizesForFichas.Grande;
        /// <summary>With the keypad: the exact text of the answer box; otherwise the id of the right button.</summary>
        public string idRespuestaCorrecta { get; set; } = "";
    }

    public class BtnAnswerInfo
    {
        public string id { get; set; } = "";
        public string textoRespuesta { get; set; } = "";
        public FontsForFichas fuente { get; set; } = FontsForFichas.FONT_MARLO;
        public Color colorTextoBoton { get; set; } = Color.Black;
    }
}
