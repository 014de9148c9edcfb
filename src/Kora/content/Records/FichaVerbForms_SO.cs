namespace Kora_Visores
{
    /// <summary>One form to choose per line, all lines judged in one check.</summary>
    public class FichaVerbForms_SO : FichaBase_SO
    {
        public FichaVerbForms_SO() => tipo = TFicha.VERBOS_HORIZONTAL;

        public List<VerbFormsOption> listaOpciones { get; set; } = new();
    }

    public class VerbFormsOption
    {
        public string title { get; set; } = "";
        public int idBotonCorrecto { get; set; }
        public List<VerbFormButton> listaBotones { get; set; } = new();
    }

    public class VerbFormButton
    {
        public string title { get; set; } = "";
        public int id { get; set; }
    }
}
