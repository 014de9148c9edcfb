/*
 * Holds the animatable faces with their eye colour and triggers, and answers questions about a
 * face id. Both CanFaceBeAnimated and GetColorForFaceId go through GetAnimatedFaceInfoForFaceId,
 * so the same list entry decides both.
 */
using Kora.Engine;

namespace Kora_User
{
    /// <summary>Each name is also the animator trigger it fires.</summary>
    public enum TFacialAnimationsTriggerNames { ChicoGuinyo = 0, ChicoBizquea = 1, ChicoSilba = 2, ChicaGuinyo = 3, ChicaBizquea = 4, ChicaSilba = 5 }

    /// <summary>The face items that can be animated and how.</summary>
    public class FacialAnimationsData_SO
    {
        public string id { get; set; } = "";
        public List<AnimatedFaceInfo> listFaces { get; set; } = new();
        public string triggerNameForSwitchFaceGender { get; set; } = "EsChico";

        /// <summary>
        /// Takes the first match in list order, so a later entry with the same id is not reached.
        /// </summary>
        public AnimatedFaceInfo? GetAnimatedFaceInfoForFaceId(string faceId) => listFaces.FirstOrDefault(f => f.id == faceId);
        public bool CanFaceBeAnimated(string faceId) => GetAnimatedFaceInfoForFaceId(faceId) != null;
        /// <summary>
        /// Black is also the answer for an unlisted face; CanFaceBeAnimated tells the two cases
        /// apart.
        /// </summary>
        public Color GetColorForFaceId(string faceId) => GetAnimatedFaceInfoForFaceId(faceId)?.eyesColor ?? Color.Black;
    }

    public class AnimatedFaceInfo
    {
        public string id { get; set; } = "";
        public Color eyesColor { get; set; } = Color.Black;
        public bool isMaleFace { get; set; }
        public List<TFacialAnimationsTriggerNames> listTriggers { get; set; } = new();
    }
}
