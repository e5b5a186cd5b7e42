namespace PixelSiege.Engine.Raylib;

/// <summary>Where the last window frame's time went, in milliseconds.</summary>
/// <param name="Update">Input and the game host's frame (logic, physics, tweens), run while the picture is rasterized.</param>
/// <param name="Collect">Walking the scenes for what to draw.</param>
/// <param name="Meshes">Building instance matrices and the instanced mesh draws.</param>
/// <param name="Particles">Particle instances and their draw.</param>
/// <param name="Trails">Trail strips.</param>
/// <param name="Labels">Text labels, including the end of the 3D pass.</param>
/// <param name="Ui">The UI pass (building its batches; they are rasterized with the rest of the frame).</param>
/// <param name="Present">End of drawing: waiting for the rasterizer and swapping buffers.</param>
public readonly record struct FrameTimings(double Update, double Collect, double Meshes, double Particles, double Trails, double Labels, double Ui, double Present);
