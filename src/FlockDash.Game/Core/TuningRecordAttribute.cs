namespace FlockDash.Game.Core;

/// <summary>
/// Marks a class as a tuning record: <see cref="TuningLoader"/> fills its public fields from a
/// JSON object of the same field names, and another record may name it by its tuning file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TuningRecordAttribute : Attribute { }
