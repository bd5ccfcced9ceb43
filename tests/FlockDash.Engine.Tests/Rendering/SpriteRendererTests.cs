/*
 * Tests the world bounds of a sprite renderer under scale, rotation, pivot, parenting and
 * flipping, and how its material is shared or copied. Make places an object and gives it a sprite,
 * and AssertBounds compares the resulting box by centre and size. Expected sizes follow from
 * pixels divided by pixels per unit, then scaled, then turned, with the upright box taken last.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Rendering;

public class SpriteRendererTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    private static SpriteRenderer Make(Sprite sprite, Vector3 position, float rotation, Vector3 scale)
    {
        var o = new SceneObject("sprite");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Compares x and y to three decimals, and leaves the depth of the box unchecked.
    /// </summary>
    private static void AssertBounds(Bounds actual, float cx, float cy, float w, float h)
    {
        Assert.Equal(cx, actual.Center.X, 3);
        Assert.Equal(cy, actual.Center.Y, 3);
        Assert.Equal(w, actual.Size.X, 3);
        Assert.Equal(h, actual.Size.Y, 3);
    }

    // a 120 x 80 px picture at 100 px per unit is 1.2 x 0.8 units
    [Theory]
    [InlineData(0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 1.2f, 0.8f)]
    [InlineData(0f, 2f, 3f, 0.5f, 0.5f, 0f, 0f, 2.4f, 2.4f)]
    [InlineData(90f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0.8f, 1.2f)]
    [InlineData(90f, 2f, 1f, 0.5f, 0.5f, 0f, 0f, 0.8f, 2.4f)]
    [InlineData(0f, -1f, 1f, 0.5f, 0.5f, 0f, 0f, 1.2f, 0.8f)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 0.6f, 0.4f, 1.2f, 0.8f)]
    [InlineData(180f, 1f, 1f, 0f, 0f, -0.6f, -0.4f, 1.2f, 0.8f)]
    [InlineData(0f, 1f, 1f, 0.5f, 0f, 0f, 0.4f, 1.2f, 0.8f)]
    public void Bounds_IncludeScaleRotationAndPivot(float rotation, float sx, float sy, float pivotX, float pivotY, float cx, float cy, float w, float h)
    {
        // With rotation 90 and scale (2, 1) the picture is first stretched to 2.4 x 0.8 and then
        // turned, giving 0.8 x 2.4. With the pivot at (0, 0) the centre lies half a picture away
        // at (0.6, 0.4), and a half turn moves it to (-0.6, -0.4). A negative scale still has to
        // give a positive size.
        var sprite = new Sprite("box", 120, 80, 100, new Vector2(pivotX, pivotY));
        var r = Make(sprite, new Vector3(0, 0, 0), rotation, new Vector3(sx, sy, 1));
        AssertBounds(r.Bounds, cx, cy, w, h);
    }

    [Fact]
    public void Bounds_OfAQuarterTurnedSquareAreItsDiagonal()
    {
        var r = Make(new Sprite("square", 100, 100), new Vector3(5, -2, 0), 45f, Vector3.One);
        // The turn is 45 degrees, so the upright box around the 1 x 1 unit square is as wide and
        // as high as its diagonal, 1.414. The centre stays at the position because the default
        // pivot is the middle.
        float d = MathF.Sqrt(2f);
        AssertBounds(r.Bounds, 5f, -2f, d, d);
    }

    [Fact]
    public void Bounds_FollowTheParentChain()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.Rotation = 90f;
        var r = Make(new Sprite("bar", 200, 50), new Vector3(0, 0, 0), 0f, Vector3.One);
        // The local position is set after the parenting, so that it is measured in the parent's
        // turned and doubled space. The bar of 2 x 0.5 units grows to 4 x 1 and turns to 1 x 4,
        // and local (1, 0) becomes (0, 2) from the parent, which is (10, 2) in the world.
        r.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        // local x runs up the world's y after the parent's quarter turn, doubled
        AssertBounds(r.Bounds, 10f, 2f, 1f, 4f);
    }

    [Fact]
    public void FlipX_MirrorsAboutThePivot()
    {
        // The pivot is in the middle of the left edge, so the picture covers x 0..1. The flip
        // turns about that pivot and not about the picture's centre, which moves the box to -1..0.
        var sprite = new Sprite("edge", 100, 100, 100, new Vector2(0f, 0.5f));
        var r = Make(sprite, Vector3.Zero, 0f, Vector3.One);
        AssertBounds(r.Bounds, 0.5f, 0f, 1f, 1f);
        r.FlipX = true;
        AssertBounds(r.Bounds, -0.5f, 0f, 1f, 1f);
        // the picture's top-left pixel lands on the right when flipped
        var topLeft = Vector2.Transform(Vector2.Zero, r.PixelToWorldMatrix);
        Assert.Equal(0f, topLeft.X, 3);
        // Pixel rows count downwards while world y points up, so pixel row 0 lies at +0.5. The
        // flip leaves y alone.
        Assert.Equal(0.5f, topLeft.Y, 3);
        var topRight = Vector2.Transform(new Vector2(100, 0), r.PixelToWorldMatrix);
        Assert.Equal(-1f, topRight.X, 3);
    }

    [Fact]
    public void NoSprite_GivesAnEmptyBoxAtThePosition()
    {
        var o = new SceneObject("empty");
        o.Transform.Position = new Vector3(3, 4, 0);
        var r = o.AddComponent<SpriteRenderer>();
        // Without a sprite the box has no size but still sits at the object's position, so code
        // that reads the bounds needs no special case for it.
        AssertBounds(r.Bounds, 3f, 4f, 0f, 0f);
    }

    [Fact]
    public void Material_IsCopiedBeforeItIsChangedAlone()
    {
        var shared = new Material("shared") { Color = Color.Red };
        var a = Make(new Sprite("a", 10, 10), Vector3.Zero, 0, Vector3.One);
        var b = Make(new Sprite("b", 10, 10), Vector3.Zero, 0, Vector3.One);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer a copy of its own, while SharedMaterial keeps both
        // on one object. The next line goes through Material again and must reach the same copy,
        // or the float read back at the end would be missing.
        a.Material.Color = Color.Blue;
        a.Material.SetFloat("_Glow", 2f);
        Assert.Equal(Color.Red, b.Material.Color);
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasFloat("_Glow"));
        Assert.Equal(2f, a.Material.GetFloat("_Glow"));
    }
}
