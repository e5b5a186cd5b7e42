namespace PixelSiege.Engine;

/// <summary>Marks a non-public field that content files may set and that copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
