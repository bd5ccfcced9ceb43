/*
 * Checks the shape of the lightning bolt by reading the points it writes to its LineRenderer. Bolt
 * builds the pair on one object and Points takes a copy of the line, so that shapes from different
 * frames can be compared. The tests cover the spacing, a bolt shrunk to zero size and the time
 * between two shapes.
 */
using FlockDash.Game.Scenery;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenery;

public class CheapLightningTests
{
    private static (CheapLightning Bolt, LineRenderer Line) Bolt()
    {
        var obj = new SceneObject("Bolt");
        var line = obj.AddComponent<LineRenderer>();
        // Five points over a length of 4 leave four gaps of 1 unit, and a height of 0.6 allows
        // -0.3 to 0.3.
        var bolt = obj.AddComponent<CheapLightning>(b => { b.m_Size = new Vector2(4f, 0.6f); b.m_NumPoints = 5; });
        return (bolt, line);
    }

    private static Vector3[] Points(LineRenderer line)
    {
        var p = new Vector3[line.PositionCount];
        for (int i = 0; i < p.Length; i++) p[i] = line.GetPosition(i);
        return p;
    }

    [Fact]
    public void TheBolt_IsEvenlySpacedAlongItsLength_AtRandomHeightsInsideItsBox()
    {
        using var engine = new TestEngine();
        var (bolt, line) = Bolt();
        engine.Step();
        Assert.Equal(5, line.PositionCount);
        Assert.Equal("Gorvin", line.SortingLayerName);
        var p = Points(line);
        for (int i = 0; i < p.Length; i++)
        {
            Assert.Equal(i * 1f, p[i].X, 4);
            Assert.InRange(p[i].Y, -0.3f, 0.3f);
        }
    }

    [Fact]
    public void SetSizeZero_CollapsesTheBoltToAPoint_WhichStillFlickers()
    {
        using var engine = new TestEngine();
        var (bolt, line) = Bolt();
        engine.Step();
        bolt.SetSize(0f);
        engine.Step(4); // 0.067 s: past one re-shape
        var p1 = Points(line);
        Assert.All(p1, p => Assert.Equal(0f, p.X));
        engine.Step(3);
        var p2 = Points(line);
        Assert.All(p2, p => Assert.Equal(0f, p.X));
        // X is 0 throughout, so only the heights can show that the bolt still changes.
        Assert.NotEqual(p1.Select(p => p.Y), p2.Select(p => p.Y));
    }

    [Fact]
    public void TheBolt_ChangesShapeEveryFrequencySeconds_NotEveryFrame()
    {
        using var engine = new TestEngine();
        var (bolt, line) = Bolt();
        // Set before the first step. Ten more frames stay inside the 0.25 s, and eight more bring
        // the total to 0.3 s.
        bolt.m_Frequency = 0.25f;
        engine.Step();
        var before = Points(line);
        engine.Step(10); // 0.17 s
        Assert.Equal(before, Points(line));
        engine.Step(8);  // past 0.25 s
        Assert.NotEqual(before, Points(line));
    }
}
