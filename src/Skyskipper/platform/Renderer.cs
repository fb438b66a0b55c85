using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// Draws the scene through the main camera, then the interface. The game's frame is left-handed
/// (z forward); the drawing library's is right-handed, so every point crosses over through
/// <see cref="ToDraw"/>, which flips z: what is on the game's left stays on the left of the screen.
/// </summary>
sealed class Renderer
{
    static readonly Color skyTop = new(74, 144, 226, 255);
    static readonly Color skyHorizon = new(190, 225, 250, 255);

    public static System.Numerics.Vector3 ToDraw(Vector3 game) => new(game.X, game.Y, -game.Z);

    public void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(skyHorizon);
        Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, skyTop, skyHorizon);

        var camera = Camera.main;
        if (camera == null) return;
        var t = camera.transform;
        var view = new Camera3D
        {
            Position = ToDraw(t.position),
            Target = ToDraw(t.position + t.forward),
            Up = ToDraw(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        Raylib.EndMode3D();
    }

    public void Unload() { }
}
