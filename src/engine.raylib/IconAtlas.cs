using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The pictures of <see cref="UI.CachedIcon"/>s: one render texture packed in rows, each slot one icon's shapes at one
/// size in pixels, with premultiplied alpha. A picture is numbered by its description (its shapes and colours, written
/// with <see cref="Begin"/> and <see cref="Put"/>, compared in full, so two icons share a number only when they look
/// the same), and a slot is found by that number and the size. When the texture is full it starts over. The icons are
/// drawn into a render target and copied from it into a plain texture that is the one drawn from: sampling the render
/// target itself made a software renderer wait for the scene it was still rasterizing.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    /// <summary>Side of the texture in pixels.</summary>
    public const int Size = 2048;

    /// <summary>Largest icon side kept, in pixels: a larger one is drawn shape by shape.</summary>
    public const int MaxSide = 160;

    /// <summary>Empty pixels around an icon's shapes in its slot: room for their anti-aliased edge, and no bleeding between slots.</summary>
    public const int Pad = 3;

    // Descriptions kept before they are all forgotten: an icon whose colour keeps changing makes a new one each time.
    private const int MaxPictures = 1024;

    // Numbers that no other start of any atlas has used, so a number kept from another one never matches.
    private static int stamps;

    private readonly Dictionary<ulong, int> firstByHash = [];
    private readonly List<(float[] Description, int Next)> pictures = [];
    private readonly Dictionary<(int Picture, int Width, int Height), Slot> slots = [];
    private float[] description = new float[64];
    private int length;
    private RenderTexture2D target;
    private Texture2D copy;
    private int rowX, rowY, rowHeight;
    private bool cleared;

    public IconAtlas() => (Forgotten, Restarts) = (Stamp(), Stamp());

    /// <summary>A packed picture's place in the texture, its clear border included.</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    /// <summary>Changes when the picture numbers are forgotten (and the slots with them).</summary>
    public int Forgotten { get; private set; }

    /// <summary>Changes when the texture starts over and every slot is gone.</summary>
    public int Restarts { get; private set; }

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

    /// <summary>The number of the picture the current description makes (a new one for a new description).</summary>
    public int Intern()
    {
        var wanted = description.AsSpan(0, length);
        ulong hash = Hash(wanted);
        int next = firstByHash.TryGetValue(hash, out int first) ? first : -1;
        for (int i = next; i >= 0; i = pictures[i].Next)
        {
            if (wanted.SequenceEqual(pictures[i].Description)) return i;
        }
        if (pictures.Count == MaxPictures)
        {
            firstByHash.Clear();
            pictures.Clear();
            StartOver();
            Forgotten = Stamp();
            next = -1;
        }
        firstByHash[hash] = pictures.Count;
        pictures.Add((wanted.ToArray(), next));
        return pictures.Count - 1;
    }

    /// <summary>The slot of <paramref name="picture"/> at <paramref name="width"/> × <paramref name="height"/> pixels, if it was drawn.</summary>
    public bool TryFind(int picture, int width, int height, out Slot slot) => slots.TryGetValue((picture, width, height), out slot);

    /// <summary>
    /// Places a new slot for <paramref name="picture"/> at <paramref name="width"/> × <paramref name="height"/> pixels
    /// (the clear border added); starts the texture over when it is full.
    /// </summary>
    public Slot Add(int picture, int width, int height)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        if (rowX + w > Size)
        {
            (rowX, rowY, rowHeight) = (0, rowY + rowHeight, 0);
        }
        if (rowY + h > Size) StartOver();
        var slot = new Slot(rowX, rowY, w, h);
        slots[(picture, width, height)] = slot;
        rowX += w;
        rowHeight = Math.Max(rowHeight, h);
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

    private void StartOver()
    {
        slots.Clear();
        (rowX, rowY, rowHeight) = (0, 0, 0);
        cleared = false;
        Restarts = Stamp();
    }

    private static int Stamp() => Interlocked.Increment(ref stamps);

    // FNV-1a over the values' bits.
    private static ulong Hash(ReadOnlySpan<float> values)
    {
        ulong h = 14695981039346656037;
        foreach (uint bits in MemoryMarshal.Cast<float, uint>(values)) h = (h ^ bits) * 1099511628211;
        return h;
    }
}
