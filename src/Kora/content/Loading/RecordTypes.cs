using Kora_PlayerSelection;
using Kora_Storage;
using Kora_User;
using Kora_Visores;

namespace Kora_Content
{
    /// <summary>The record types that content may hold, by the name written in "$type".</summary>
    public static class RecordTypes
    {
        public static readonly IReadOnlyDictionary<string, Type> ByName = new[]
        {
            typeof(Curso_SO), typeof(Slot_SO), typeof(FichaTest_SO), typeof(FichaSelectionWithButtons_SO),
            typeof(FichaSelectionWithImages_SO), typeof(FichaVerbForms_SO), typeof(AvatarItem_SO), typeof(DefaultUser_SO),
            typeof(RobotLevel_SO), typeof(Translations_SO), typeof(VerbButtonStyles_SO), typeof(FacialAnimationsData_SO),
            typeof(BodyToHead_SO),
        }.ToDictionary(t => t.Name, StringComparer.Ordinal);

        public static string NameOf(object record) => record.GetType().Name;

        /// <summary>The record's id (every record type has one); empty when unset.</summary>
        public static string IdOf(object record) =>
            record.GetType().GetProperty("id")?.GetValue(record) as string ?? "";

        /// <summary>Types that other records point at by id.</summary>
        public static bool IsReferenceTarget(Type t) => t == typeof(AvatarItem_SO) || t == typeof(Kora_Regalos.Regalo_SO);
    }
}
