namespace Tobrisca.Game;

/// <summary>Measures and names the kit's pieces and the house view both build to, kept where both can see them.</summary>
public static class HouseMeasures
{
    /// <summary>Height of a station's work surface: labels, cables and sparks sit at it.</summary>
    public const float WorkHeight = 0.45f;

    /// <summary>Length of one spark cycle of a broken station, in seconds.</summary>
    public const float SparkCycle = 1.1f;

    /// <summary>The fuse box's lamp material, found by name to light it.</summary>
    public const string FuseLightMaterial = "M_Prop_FuseLight";
}
