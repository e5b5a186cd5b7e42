/*
 * Runs from top to bottom as a command-line tool: it checks the arguments, then generates enemies,
 * textures, icon and sounds in memory, encodes them and overwrites files of the same name. Enemy
 * images and sounds are read back from disk, so their printed figures describe the written file.
 * Bad arguments return 2 before anything is written.
 */
using PixelSiege.ContentGen;
using PixelSiege.Engine.Content;

// Writes the enemy images, surface textures, the window icon and the audio clips into a content folder:
//   dotnet run --project tools/ContentGen -- <repo>/content [--preview DIR]
// With --preview, each enemy is also saved eight times larger as DIR/boss_preview_N.png.
if (args.Length is not (1 or 3) || (args.Length == 3 && args[1] != "--preview"))
{
    Console.Error.WriteLine("usage: ContentGen <content-dir> [--preview DIR]");
    return 2;
}

var content = args[0];
var previewDir = args.Length == 3 ? args[2] : null;

// CreateDirectory accepts a folder that already exists, so the tool can be run repeatedly.
var bossDir = Directory.CreateDirectory(Path.Combine(content, "Boss")).FullName;
for (var i = 0; i < BossArt.Figures.Length; i++)
{
    var figure = BossArt.Figures[i];
    var image = figure.Render();
    // Files are numbered from 1 in array order, so reordering BossArt.Figures changes which enemy
    // gets which file.
    var path = Path.Combine(bossDir, $"{i + 1}.png");
    File.WriteAllBytes(path, PngCodec.Encode(image));
    var check = PngCodec.Decode(File.ReadAllBytes(path), path);
    // Counts fully opaque pixels, outline included.
    var cubes = check.GetPixels32().Count(p => p.a == 255);
    Console.WriteLine($"{path}: {figure.Name}, {check.width}x{check.height}, {cubes} cubes");
    // The preview folder must already exist, because just the content subfolders are created here.
    if (previewDir is not null)
        File.WriteAllBytes(Path.Combine(previewDir, $"boss_preview_{i + 1}.png"), PngCodec.Encode(Preview.Scale(image, 8)));
}

var textureDir = Directory.CreateDirectory(Path.Combine(content, "Textures")).FullName;
foreach (var (name, image) in new[] { ("lava", Textures.Lava()), ("belt", Textures.Belt()) })
{
    var path = Path.Combine(textureDir, name + ".png");
    File.WriteAllBytes(path, PngCodec.Encode(image));
    Console.WriteLine($"{path}: {image.width}x{image.height}");
}

var iconPath = Path.Combine(content, "Icon.png");
File.WriteAllBytes(iconPath, PngCodec.Encode(Icon.Render()));
Console.WriteLine($"{iconPath}: {Icon.Size}x{Icon.Size} window icon");
if (previewDir is not null)
    File.WriteAllBytes(Path.Combine(previewDir, "icon_preview.png"), PngCodec.Encode(Preview.Scale(Icon.Render(), 4)));

var audioDir = Directory.CreateDirectory(Path.Combine(content, "Audio")).FullName;
foreach (var (name, samples) in new[] { ("bg", Sounds.BackgroundLoop()), ("button", Sounds.Button()), ("close", Sounds.Close()) })
{
    var path = Path.Combine(audioDir, name + ".wav");
    File.WriteAllBytes(path, WavWriter.Mono16(samples, Sounds.SampleRate));
    var info = WavInfo.Read(File.ReadAllBytes(path), path);
    Console.WriteLine($"{path}: {info.sampleRate} Hz, {info.channels} ch, {info.lengthSeconds:0.000} s");
}
return 0;
