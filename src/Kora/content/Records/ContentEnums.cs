/// <summary>The area under which a unit is listed; same numbering as <c>Kora_Utils.Area</c>.</summary>
public enum CategoriaSlot { ORTOGRAFIA = 0, GRAMATICA = 1 }

public enum SubCategoriaSlot { SUBCATEGORIA_1 = 0, SUBCATEGORIA_2 = 1, SUBCATEGORIA_3 = 2 }

namespace Kora_Visores
{
    /// <summary>Exercise kind; 3 and 4 are the two layouts of the verb-forms record.</summary>
    public enum TFicha { TEST_BOTONERA = 0, SELECCION_CON_IMAGENES = 1, SELECCION_CON_BOTONES = 2, VERBOS_HORIZONTAL = 3, VERBOS_VERTICAL = 4 }

    /// <summary>Fonts of answer buttons; the value's name is also the font's address in the catalogue.</summary>
    public enum FontsForFichas { FONT_MARLO = 0, FONT_NUNITO_BOLD = 1, FONT_NUNITO_EXTRABOLD = 2, FONT_KIDS_REGULAR = 3 }

    public enum FontSizesForFichas { Pequenyo = 0, Grande = 1 }
}
