using Kora.Engine.Assets;
using Kora_Regalos;

/// <summary>One unit: a pool of exercises, the stars to earn, the jokers and the prize.</summary>
public class Slot_SO
{
    public string id { get; set; } = "";
    public int numero { get; set; }
    public int curso { get; set; }
    public string nombre { get; set; } = "";
    public bool blocked { get; set; }
    public CategoriaSlot categoria { get; set; } = CategoriaSlot.ORTOGRAFIA;
    public string subCategoria { get; set; } = "";
    public string idSlotRefuerzo { get; set; } = "";
    public AssetReference icono { get; set; } = new();
    /// <summary>Empty: the exercise player hides its help button.</summary>
    public string textoAyuda { get; set; } = "";
    public int NumFichasAResolver { get; set; } = 10;
    public List<string> idFichasEnEsteSlot { get; set; } = new();
    public int numComodines { get; set; } = 4;
    /// <summary>The first entry is the prize at the end of the stars panel.</summary>
    public List<Regalo_SO> listaRegalos { get; set; } = new();
}
