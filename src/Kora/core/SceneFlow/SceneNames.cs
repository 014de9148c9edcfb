/*
 * Holds the scene names as constants so that code asking for a scene change shares one spelling of
 * each.
 */
namespace Kora_Utils
{
    /// <summary>Every scene of the game.</summary>
    public static class SceneNames
    {
        public const string Start = "Start";
        public const string Home = "Home";
        public const string SlotSelection = "SlotSelection";
        public const string VisorFichas = "VisorFichas";
        public const string Robot = "Robot";
        public const string Costume = "Costume";
        public const string PlayerSelection = "PlayerSelection";
        public const string Login = "Login";
        public const string Register = "Register";

        /// <summary>
        /// Written out by hand, so a constant added above joins this list only when it is also
        /// added here.
        /// </summary>
        public static readonly string[] All = { Start, Home, SlotSelection, VisorFichas, Robot, Costume, PlayerSelection, Login, Register };
    }
}
