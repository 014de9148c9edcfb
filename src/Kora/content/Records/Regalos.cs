/*
 * Lets lists such as Slot_SO.listaRegalos hold prizes through one base type, while subclasses like
 * AvatarItem_SO supply name, type and id.
 */
namespace Kora_Regalos
{
    public enum RegaloType { AvatarItem = 0 }

    public interface IRegalo
    {
        RegaloType GetRegaloType();
    }

    /// <summary>Base of prize records.</summary>
    public abstract class Regalo_SO : IRegalo
    {
        public abstract string GetRegaloName();
        public abstract RegaloType GetRegaloType();
        public abstract string GetRegaloId();
    }
}
