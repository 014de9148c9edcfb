using Kora.Engine.Events;

namespace Kora_Utils
{
    /// <summary>Holder of the event types that several screens share.</summary>
    public static class Events
    {
        /// <summary>Raised with the new school year.</summary>
        public class EventCursoChanged : GameEvent<Curso> { }
    }
}
