using Kora.Engine.Assets;

namespace Kora_PlayerSelection
{
    /// <summary>Which head picture goes with which body on the player buttons.</summary>
    public class BodyToHead_SO
    {
        public string id { get; set; } = "";
        public List<BodyToHeadItem> listBodiesWithHeads { get; set; } = new();
    }

    public class BodyToHeadItem
    {
        /// <summary>A body picture, compared by address with an item's <c>assetReferenceForImage</c>.</summary>
        public AssetReference referenceBody { get; set; } = new();
        public AssetReference spriteHeadForBody { get; set; } = new();
    }
}
