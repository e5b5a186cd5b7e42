namespace PixelSiege.Engine.Content;

/// <summary>
/// Marks a non-public field that content files may set and that copies carry over. With a
/// <see cref="Name"/>, content names it so (a private field behind a public property of that name).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute(string? name = null) : Attribute
{
    /// <summary>The key content files use for the field; null means the field's own name.</summary>
    public string? Name { get; } = name;
}
