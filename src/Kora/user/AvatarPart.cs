namespace Kora_User
{
    /// <summary>Part of the avatar an item dresses. Stored and sent as the integer.</summary>
    public enum AvatarPart { Cara = 0, Cuerpo = 1, Traje = 2, Pelo = 3, Barba = 4, Gafas = 5, Gorro = 6, Extra = 7 }
}
