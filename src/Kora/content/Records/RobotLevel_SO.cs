using Kora_Language;
using Kora_Robot;

/// <summary>One robot level: its lower score bound and its name.</summary>
public class RobotLevel_SO
{
    public string id { get; set; } = "";
    /// <summary>Lower and upper score of the level; only the lower one is used.</summary>
    public float[] scoreRangeForLevel { get; set; } = new float[2];
    public RobotLevel level { get; set; } = RobotLevel.PRINCIPIANTE;
    public List<TextWithTranslation> levelDescription { get; set; } = new();
}

namespace Kora_Robot
{
    /// <summary>Robot level; there is no value 0.</summary>
    public enum RobotLevel { PRINCIPIANTE = 1, ELEMENTAL = 2, INTERMEDIO = 3, AVANZADO = 4, SUPERIOR = 5, EXCELENTE = 6 }
}
