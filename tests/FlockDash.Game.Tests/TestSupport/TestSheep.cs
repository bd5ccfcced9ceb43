using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.TestSupport;

/// <summary>
/// A plain sheep (a rigid body and a sheep controller) for the sheep setups that name no template
/// of their own yet, so that a run can build its flock.
/// </summary>
public static class TestSheep
{
    public static readonly Template Sheep = new("TestSheep", root =>
    {
        root.AddComponent<RigidBody2D>();
        root.AddComponent<PlayerController>();
    });

    public static void FillMissingTemplates(GameRefs refs)
    {
        TemplateLibrary.Register(Sheep);
        foreach (var setup in refs.m_FlockSheepSetup) setup.m_Template ??= Sheep;
        if (refs.m_NubbetSheepSetup != null) refs.m_NubbetSheepSetup.m_Template ??= Sheep;
    }
}
