namespace FlipBeat.Engine;

/// <summary>
/// Marks a plain data record held by behaviours (a chart entry, a sound): copying an object
/// copies such records instead of sharing them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PlainDataAttribute : Attribute
{
}

/// <summary>A field a copy does not take over: the copy keeps what its own constructor gave it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
