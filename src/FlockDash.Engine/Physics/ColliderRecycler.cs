using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Keeps the Aether fixtures and static bodies of colliders that were rebuilt, disabled for good or
/// destroyed, so a pooled obstacle or grass tuft that gets the same shape again at its next spawn takes
/// them back instead of building new ones (a box is a dozen objects: vertices, normals, the shape, its
/// copy in the fixture, broad-phase proxies). A shape is known by its recipe: the collider's kind, its
/// place in its body, density, offset and its own measures, exactly as built.
/// </summary>
internal sealed class ColliderRecycler
{
    // a pooled obstacle may come back as any of some forty shapes, and the pools keep several
    // copies of each built ahead, so keep plenty
    private const int MaxSpareShapes = 512;
    private const int MaxSpareBodies = 64;

    // The recipe and proxy lists change hands between colliders and spares, so a collider made for a
    // spawn that finds its shape here needs no lists of its own.
    private sealed class SpareShape
    {
        public Type Kind = null!;
        public List<float>? Recipe;
        public readonly List<Fixture> Fixtures = new(1);
        public List<DistanceProxy[]>? Proxies;
    }

    private readonly World _world;
    private readonly List<SpareShape> _spares = new(MaxSpareShapes);
    private readonly Stack<SpareShape> _free = new();
    private readonly Stack<Body> _bodies = new(MaxSpareBodies);

    public ColliderRecycler(World world) => _world = world;

    /// <summary>Writes what a collider's fixtures would be built from, in its body's frame.</summary>
    public static void WriteRecipe(Collider2D c, Matrix3x2 toBody, List<float> into)
    {
        into.Clear();
        into.Add(toBody.M11); into.Add(toBody.M12);
        into.Add(toBody.M21); into.Add(toBody.M22);
        into.Add(toBody.M31); into.Add(toBody.M32);
        into.Add(c.Density);
        into.Add(c.Offset.X); into.Add(c.Offset.Y);
        c.WriteShapeRecipe(into);
    }

    /// <summary>Keeps the fixtures just taken off the collider's body (with their proxies and recipe) for a later collider of the same shape.</summary>
    public void Retire(Collider2D c)
    {
        if (c.Fixtures.Count == 0 || c.Recipe == null || c.Recipe.Count == 0 || c.Proxies == null) return;
        SpareShape spare;
        if (_spares.Count == MaxSpareShapes)
        {
            spare = _spares[0]; // the longest unused goes
            _spares.RemoveAt(0);
        }
        else spare = _free.Count > 0 ? _free.Pop() : new SpareShape();
        spare.Kind = c.GetType();
        (spare.Recipe, c.Recipe) = (c.Recipe, spare.Recipe);
        (spare.Proxies, c.Proxies) = (c.Proxies, spare.Proxies);
        spare.Fixtures.Clear();
        spare.Fixtures.AddRange(c.Fixtures);
        _spares.Add(spare);
    }

    public int SpareCount => _spares.Count;

    /// <summary>Keeps fixtures made of the shapes, on no body, as a spare of the recipe; false when there is no room.</summary>
    public bool KeepSpare(Type kind, List<Shape> shapes, List<float> recipe)
    {
        if (_spares.Count >= MaxSpareShapes) return false;
        var spare = _free.Count > 0 ? _free.Pop() : new SpareShape();
        spare.Kind = kind;
        spare.Recipe ??= new List<float>(recipe.Count);
        spare.Recipe.Clear();
        spare.Recipe.AddRange(recipe);
        spare.Proxies ??= new List<DistanceProxy[]>(shapes.Count);
        spare.Proxies.Clear();
        spare.Fixtures.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var f = new Fixture(shapes[i]);
            spare.Fixtures.Add(f);
            spare.Proxies.Add(PhysicsWorld.ProxiesOf(f.Shape));
        }
        _spares.Add(spare);
        return true;
    }

    /// <summary>How many kept shapes could serve a collider of this kind and recipe: of exactly that recipe, or carried there.</summary>
    public int CountServing(Type kind, List<float> recipe, in Matrix3x2 toBody)
    {
        int n = 0;
        for (int i = 0; i < _spares.Count; i++)
        {
            var spare = _spares[i];
            if (spare.Kind != kind || !SameRecipe(spare.Recipe!, recipe, MatrixFloats)) continue;
            if (SameRecipe(spare.Recipe!, recipe)) n++;
            else if (FixtureMover.CanMove(spare.Fixtures) && spare.Proxies != null && spare.Proxies.Count == spare.Fixtures.Count
                     && FixtureMover.CanCarry(MatrixOf(spare.Recipe!), toBody)) n++;
        }
        return n;
    }

    /// <summary>Puts kept fixtures of exactly this recipe on the body for the collider; false when there are none.</summary>
    public bool TryReuse(Collider2D c, Body host, List<float> recipe)
    {
        var kind = c.GetType();
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (spare.Kind != kind || !SameRecipe(spare.Recipe!, recipe)) continue;
            Hand(i, c);
            for (int k = 0; k < c.Fixtures.Count; k++) host.Add(c.Fixtures[k]);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Puts kept fixtures of the same kind and measures, built at another place in a body, on the
    /// body for the collider, carried to where it is now (see <see cref="FixtureMover"/>): the van's
    /// arm head and a sheep's body box are switched on wherever their pose has them; false when
    /// there are none.
    /// </summary>
    public bool TryReuseMoved(Collider2D c, Body host, List<float> recipe, in Matrix3x2 toBody)
    {
        var kind = c.GetType();
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (spare.Kind != kind || !SameRecipe(spare.Recipe!, recipe, MatrixFloats) || !FixtureMover.CanMove(spare.Fixtures)) continue;
            if (spare.Proxies == null || spare.Proxies.Count != spare.Fixtures.Count) continue;
            var builtAt = MatrixOf(spare.Recipe!);
            if (!FixtureMover.CanCarry(builtAt, toBody)) continue;
            Hand(i, c);
            // reshaped while off any body, so the broad phase first sees them where they now are
            c.BuiltRelative = builtAt;
            FixtureMover.TryMove(c, toBody);
            for (int k = 0; k < c.Fixtures.Count; k++) host.Add(c.Fixtures[k]);
            return true;
        }
        return false;
    }

    /// <summary>Gives the spare's fixtures, with its proxies and recipe, to the collider (not yet to a body).</summary>
    private void Hand(int index, Collider2D c)
    {
        var spare = _spares[index];
        _spares.RemoveAt(index);
        c.Fixtures.AddRange(spare.Fixtures);
        spare.Fixtures.Clear();
        (spare.Recipe, c.Recipe) = (c.Recipe, spare.Recipe);
        (spare.Proxies, c.Proxies) = (c.Proxies, spare.Proxies);
        spare.Recipe?.Clear();
        spare.Proxies?.Clear();
        _free.Push(spare);
    }

    /// <summary>Takes a static body out of the world and keeps it for another collider without a body of its own.</summary>
    public void RetireStaticBody(Body b)
    {
        if (b.World != null) _world.Remove(b);
        if (_bodies.Count < MaxSpareBodies && b.FixtureList.Count == 0) _bodies.Push(b);
    }

    /// <summary>A static body at this pose, kept from a collider that went or new.</summary>
    public Body StaticBody(AVec position, float angleRad)
    {
        if (_bodies.Count == 0) return _world.CreateBody(position, angleRad, BodyType.Static);
        var b = _bodies.Pop();
        _world.Add(b);
        b.SetTransform(position, angleRad);
        b.Enabled = true;
        return b;
    }

    // a recipe starts with the six numbers of the collider's place in its body
    private const int MatrixFloats = 6;

    private static Matrix3x2 MatrixOf(List<float> recipe)
        => new(recipe[0], recipe[1], recipe[2], recipe[3], recipe[4], recipe[5]);

    private static bool SameRecipe(List<float> a, List<float> b, int from = 0)
    {
        if (a.Count != b.Count) return false;
        for (int i = from; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
