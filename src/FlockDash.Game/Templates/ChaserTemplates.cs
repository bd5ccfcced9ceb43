using FlockDash.Game.Chaser;

namespace FlockDash.Game.Templates;

/// <summary>
/// The run's minimal form of the van template: the van's controller and its arm, without art or
/// physics. The chaser issue replaces it with the van, its driver and the grabbing arm.
/// </summary>
public static class ChaserTemplates
{
    public static readonly Template Gorvin = new("Gorvin", root =>
    {
        root.AddComponent<GorvinAnimController>();
        root.AddComponent<GorvinController>();
    });
}
