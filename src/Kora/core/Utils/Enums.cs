namespace Kora_Utils
{
    /// <summary>The two areas of the subject. Stored and sent as the integer.</summary>
    public enum Area { ORTOGRAFIA = 0, GRAMATICA = 1 }

    /// <summary>School year; there is no value 0.</summary>
    public enum Curso { Primero = 1, Segundo = 2, Tercero = 3, Cuarto = 4, Quinto = 5, Sexto = 6 }

    /// <summary>How the exercise player is being used.</summary>
    public enum AppMode { Standard = 1, Robot = 2 }

    /// <summary>Whether this device is linked to an account on the web service, and how.</summary>
    public enum AppConnectionType { NO_CONNECTION = 0, CONNECTED_TO_SCHOOL = 1, REGISTERED_WITH_PARENTS = 2 }

    /// <summary>State of one narration of an exercise.</summary>
    public enum AudioStatus { NOT_PLAYED = 0, PLAYING = 1, PLAYED = 2 }
}
