namespace FlockDash.Engine;

// Placeholders for the physics layer: the behaviour hooks name these types.
public abstract partial class Collider2D : Behaviour { }

public sealed partial class Collision2D { }
