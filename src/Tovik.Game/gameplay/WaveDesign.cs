namespace Tovik;

/// <summary>The settings of one wave, copied from its row of the wave table.</summary>
public readonly record struct WaveDesign(
    int WaveIndex,
    int MaxSet,
    int EasyLevelCount,
    int NormalLevelCount,
    int HardLevelCount,
    float SpeedObstacle,
    float TimeFrame,
    int PointSkeet,
    int ExtraAmmo);
