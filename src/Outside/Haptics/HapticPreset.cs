namespace Snackwick.Outside.Haptics;

/// <summary>The named feedback patterns the haptics layer plays.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
