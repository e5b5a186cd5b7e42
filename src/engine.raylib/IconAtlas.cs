using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The pictures of <see cref="UI.CachedIcon"/>s: one render texture packed in rows, each slot one icon's shapes at one
/// size in pixels, with premultiplied alpha. A slot is found by the icon's description (its shapes, colours and size
/// in pixels, written with <see cref="Begin"/> and <see cref="Put"/>), compared in full, so two icons share a slot
/// only when they look the same. When the texture is full it starts over. The icons are drawn into a render target
/// and copied from it into a plain texture that is the one drawn from: sampling the render target itself made a
/// software renderer wait for the scene it was still rasterizing.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    /// <summary>Side of the texture in pixels.</summary>
    public const int Size = 2048;

    /// <summary>Largest icon side kept, in pixels: a larger one is drawn shape by shape.</summary>
    public const int MaxSide = 160;

    /// <summary>Empty pixels around an icon's shapes in its slot: room for their anti-aliased edge, and no bleeding between slots.</summary>
    public const int Pad = 3;

    private readonly Dictionary<ulong, int> firstByHash = [];
    private readonly List<Slot> slots = [];
    private float[] description = new float[64];
    private int length;
    private RenderTexture2D target;
    private Texture2D copy;
    private int rowX, rowY, rowHeight;
    private bool cleared;

    /// <summary>A packed picture: its place in the texture, and the description it was drawn from.</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height, float[] Description, int Next);

    /// <summary>The texture to draw icons from (made on first use).</summary>
    public Texture2D Texture
    {
        get
        {
            Target();
            return copy.Id != 0 ? copy : target.Texture;
        }
    }

    /// <summary>Starts a description.</summary>
    public void Begin() => length = 0;

    /// <summary>Adds a value to the description.</summary>
    public void Put(float value)
    {
        if (length == description.Length) Array.Resize(ref description, length * 2);
        description[length++] = value;
    }

    /// <summary>The slot drawn from the current description, if there is one.</summary>
    public bool TryFind(out Slot slot)
    {
        var wanted = description.AsSpan(0, length);
        if (firstByHash.TryGetValue(Hash(wanted), out int i))
        {
            for (; i >= 0; i = slots[i].Next)
            {
                if (wanted.SequenceEqual(slots[i].Description))
                {
                    slot = slots[i];
                    return true;
                }
            }
        }
        slot = default;
        return false;
    }

    /// <summary>
    /// Places a new slot of <paramref name="width"/> × <paramref name="height"/> pixels (padding included) for the
    /// current description; starts the texture over when it is full.
    /// </summary>
    public Slot Add(int width, int height)
    {
        if (rowX + width > Size)
        {
            (rowX, rowY, rowHeight) = (0, rowY + rowHeight, 0);
        }
        if (rowY + height > Size)
        {
            firstByHash.Clear();
            slots.Clear();
            (rowX, rowY, rowHeight) = (0, 0, 0);
            cleared = false;
        }
        var wanted = description.AsSpan(0, length);
        ulong hash = Hash(wanted);
        int next = firstByHash.TryGetValue(hash, out int first) ? first : -1;
        var slot = new Slot(rowX, rowY, width, height, wanted.ToArray(), next);
        firstByHash[hash] = slots.Count;
        slots.Add(slot);
        rowX += width;
        rowHeight = Math.Max(rowHeight, height);
        return slot;
    }

    /// <summary>Starts drawing into the texture (end with <see cref="EndDrawing"/>); a new or restarted texture is cleared first.</summary>
    public void BeginDrawing()
    {
        BeginTextureMode(Target());
        if (cleared) return;
        ClearBackground(Raylib_cs.Color.Blank);
        cleared = true;
    }

    /// <summary>Ends drawing <paramref name="slot"/> into the texture (see <see cref="BeginDrawing"/>).</summary>
    public void EndDrawing(Slot slot)
    {
        Rlgl.DrawRenderBatchActive();
        // The framebuffer's rows run bottom up.
        if (!OpenGl.CopyToTexture(copy.Id, slot.X, Size - slot.Y - slot.Height, slot.Width, slot.Height) && copy.Id != 0)
        {
            UnloadTexture(copy);
            copy = default;
        }
        EndTextureMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        if (copy.Id != 0) UnloadTexture(copy);
        (target, copy) = (default, default);
    }

    private RenderTexture2D Target()
    {
        if (target.Id != 0) return target;
        target = LoadRenderTexture(Size, Size);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var blank = GenImageColor(Size, Size, Raylib_cs.Color.Blank);
        copy = LoadTextureFromImage(blank);
        UnloadImage(blank);
        SetTextureFilter(copy, TextureFilter.Bilinear);
        return target;
    }

    // FNV-1a over the values' bits.
    private static ulong Hash(ReadOnlySpan<float> values)
    {
        ulong h = 14695981039346656037;
        foreach (uint bits in MemoryMarshal.Cast<float, uint>(values)) h = (h ^ bits) * 1099511628211;
        return h;
    }
}
