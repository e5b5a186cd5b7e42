namespace PixelSiege.Engine.Content;

/// <summary>Keeps a public field out of content files and copies (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
