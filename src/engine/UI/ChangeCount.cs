namespace PixelSiege.Engine.UI;

/// <summary>Sets a field that a kept picture is made from (<see cref="CachedIcon"/>) and counts the change.</summary>
internal static class ChangeCount
{
    public static void Set<T>(ref T field, T value, ref int changes)
    {
        field = value;
        changes++;
    }
}
