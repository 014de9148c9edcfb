using Kora.Engine.Assets;
using Kora_Regalos;
using Kora_User;

/// <summary>A costume item: dresses one avatar part and can be a unit's prize.</summary>
public class AvatarItem_SO : Regalo_SO
{
    public string id { get; set; } = "";
    public bool disponibleDeInicio { get; set; }
    public AvatarPart categoriaAvatarItem { get; set; } = AvatarPart.Cuerpo;
    /// <summary>Address of the picture drawn on the avatar (empty: none).</summary>
    public AssetReference assetReferenceForImage { get; set; } = new();
    /// <summary>Address of the icon on the costume screen's item button.</summary>
    public AssetReference assetReferenceForButton { get; set; } = new();
    public string nombreRegalo { get; set; } = "";
    public RegaloType categoriaParaRegalo { get; set; } = RegaloType.AvatarItem;
    /// <summary>Address of the picture shown when the item is won.</summary>
    public AssetReference assetReferenceForPrize { get; set; } = new();

    public override RegaloType GetRegaloType() => categoriaParaRegalo;
    public override string GetRegaloId() => id;
    public override string GetRegaloName() => nombreRegalo;
}
