using Kora.Engine;
using Kora.Engine.Assets;
using Kora_Language;
using Kora_Utils;

/// <summary>One school year: its title, pictures, colours and the ids of its units.</summary>
public class Curso_SO
{
    /// <summary>The record's address in the catalogue.</summary>
    public string id { get; set; } = "";
    public Curso curso { get; set; } = Curso.Primero;
    public List<TextWithTranslation> descripcion { get; set; } = new();
    /// <summary>The year's mascot, shown on the unit selection screen.</summary>
    public AssetReference icono { get; set; } = new();
    public AssetReference medalla { get; set; } = new();
    public Color primaryColor { get; set; } = Color.White;
    public Color secondaryColor { get; set; } = Color.White;
    public List<string> idSlotsEnEsteCurso { get; set; } = new();
}
