using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// The 3D scene is drawn into a picture of its own, smaller than the window when the machine needs
/// it to be, and then stretched over the window; the interface is drawn after it at the window's
/// full size, so text stays sharp whatever the scene costs. The size follows a pixel budget and the
/// time and the processor the frames actually take (see <see cref="SceneBudget"/>).
/// </summary>
sealed class SceneTarget
{
    readonly Engine engine;
    Log Log => engine.Log;
    Graphics Graphics => engine.Graphics;

    public SceneTarget(Engine engine)
    {
        this.engine = engine;
        budget = new SceneBudget(engine.Log);
        gl = Gl.TryLoad(engine.Log);
    }

    readonly SceneBudget budget;
    readonly Gl? gl;
    uint multisampleFramebuffer;
    RenderTexture2D picture;
    int buffersMade;
    bool pictureToMake, multisampledToMake;

    public SceneBudget.Level current => budget.current;

    /// <summary>Draws the scene for a window of the given size, with the interface's <paramref name="cover"/> laid over it if there is one.</summary>
    public void Draw(Renderer renderer, int windowWidth, int windowHeight, Colour? cover)
    {
        // Before the frame's own drawing, which then covers the pixels the rehearsal left in the window.
        if (!ready && Array.IndexOf(drawn, true) >= 0) Rehearse(renderer, windowWidth, windowHeight, cover);
        DrawScene(renderer, windowWidth, windowHeight, cover);
    }

    void DrawScene(Renderer renderer, int windowWidth, int windowHeight, Colour? cover)
    {
        budget.Fit(windowWidth, windowHeight, Graphics.highQuality, antialiasing: gl != null);
        var current = budget.current;
        var (width, height) = budget.PictureSize(current);
        // On a high-density screen the window has more pixels than its size says.
        int outWidth = Raylib.GetRenderWidth(), outHeight = Raylib.GetRenderHeight();
        bool full = width == outWidth && height == outHeight;
        bool atWindowSize = width == windowWidth && height == windowHeight;
        bool multisampled = current.samples > 1;
        bool pictureNeeded = multisampled ? !full : !atWindowSize;
        if (gl != null) Prepare(multisampled, pictureNeeded);
        if (multisampled && multisampleFramebuffer == 0) multisampled = false;
        // The picture is sized for the rungs smaller than the window: a multisampled one at the
        // window's size on a high-density screen would not fit it, and goes without.
        bool pictureFits = picture.Id != 0 && width <= picture.Texture.Width && height <= picture.Texture.Height;
        if (gl == null || atWindowSize && !multisampled || pictureNeeded && !pictureFits)
        {
            // At the window's own size the scene goes straight into the window: no copy to pay for.
            renderer.Draw(windowWidth, windowHeight);
            Lay(cover, windowWidth, windowHeight, Into.Window);
            drawn[(int)Way.Straight] = true;
            return;
        }
        if (full)
        {
            // Multisampled at the window's size: resolved straight into the window.
            Rlgl.DrawRenderBatchActive();
            gl.Bind(multisampleFramebuffer);
            renderer.Draw(width, height);
            Lay(cover, windowWidth, windowHeight, Into.Multisampled);
            Rlgl.DrawRenderBatchActive();
            gl.Copy(multisampleFramebuffer, 0, width, height, outWidth, outHeight, smooth: false);
            drawn[(int)Way.Resolved] = true;
            return;
        }

        // The smooth stretch reads a quarter of a pixel past the corner's top and right edges, so the
        // scene is drawn one pixel further where the buffers have room: the stretch then blends the
        // scene's own next pixel, not an old frame's or an undimmed one, into the window's edges.
        var sizes = budget.buffers;
        int drawnWidth = width + (width < picture.Texture.Width && (!multisampled || width < sizes.multisampledWidth) ? 1 : 0);
        int drawnHeight = height + (height < picture.Texture.Height && (!multisampled || height < sizes.multisampledHeight) ? 1 : 0);
        Raylib.BeginTextureMode(picture);
        if (multisampled) gl.Bind(multisampleFramebuffer);
        // The rung's corner of the shared buffers, and no more: the clear too stays inside it.
        Rlgl.Viewport(0, 0, drawnWidth, drawnHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, drawnWidth, drawnHeight);
        renderer.Draw(drawnWidth, drawnHeight);
        // The library's flat drawing still spans the whole picture here; the scissor keeps it to the corner.
        Lay(cover, picture.Texture.Width, picture.Texture.Height, multisampled ? Into.Multisampled : Into.Picture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (multisampled) gl.Copy(multisampleFramebuffer, picture.Id, drawnWidth, drawnHeight, drawnWidth, drawnHeight, smooth: false);
        Raylib.EndTextureMode();
        // The copy's own filter stretches the picture's corner over the window: cheaper on a software
        // renderer than drawing it as a textured quad before the interface, which kept 1.5 times the
        // cores busy at 1920x1080.
        gl.Copy(picture.Id, 0, width, height, outWidth, outHeight, smooth: true);
        drawn[(int)(multisampled ? Way.ResolvedAndStretched : Way.Stretched)] = true;
    }

    /// <summary>The buffer the scene is drawn into: the window itself, the picture, or the multisampled buffer.</summary>
    internal enum Into { Window, Picture, Multisampled }

    /// <summary>
    /// How the scene reaches the window: drawn straight into it, drawn into the picture and
    /// stretched, drawn antialiased and resolved into the window at its size, or resolved into the
    /// picture's corner and stretched from there.
    /// </summary>
    internal enum Way { Straight, Stretched, Resolved, ResolvedAndStretched }

    /// <summary>
    /// Whether the scene has gone every way its picture may take at this window's size: until it
    /// has, the first frames rehearse it, and the road does not fade in yet.
    /// </summary>
    public bool ready { get; private set; }

    int rehearsals;

    // The ways the scene has reached the window, for real or rehearsed. A way is code of its own on
    // a software renderer, not only its buffer: the antialiased picture resolved into the window at
    // start built nothing for its resolve into the smaller picture and the stretch from there, and
    // the frame the picture first stepped down to that took 40 to 45 ms by Mesa's count at 540x960.
    readonly bool[] drawn = new bool[4];

    // A software renderer builds its code for each kind of buffer it draws into, and each copy
    // between them, the first time it does, which made the frame the picture first moved to another
    // kind 40 to 80 ms long, in a run or on an end card. So the scene goes once each way the picture
    // may take, over one pixel, while the start's menu still shows the open sky, with the resolve
    // and the stretch that go with it: every way whose buffers are there on the same frame, so that
    // the road is kept back no more frames than the buffers take to be made, and it fades in from
    // the frame that did the last of them.
    void Rehearse(Renderer renderer, int windowWidth, int windowHeight, Colour? cover)
    {
        // Where the buffers cannot be made, the frames go on without; the road is not kept back for it.
        if (++rehearsals > 8) { ready = true; return; }
        bool awaited = false;
        foreach (var way in Ways(budget, windowWidth, windowHeight, copies: gl != null))
        {
            if (drawn[(int)way]) continue;
            bool pictureThere = picture.Id != 0, multisampledThere = multisampleFramebuffer != 0;
            bool buffersThere = way switch
            {
                Way.Stretched => pictureThere,
                Way.Resolved => multisampledThere,
                Way.ResolvedAndStretched => pictureThere && multisampledThere,
                _ => true,
            };
            // A buffer made on the next frame is rehearsed then.
            if (buffersThere) RehearseWay(renderer, way, windowWidth, windowHeight, cover);
            else awaited = true;
        }
        ready = !awaited;
    }

    /// <summary>The ways the scene may reach the window at this window's size, the first rung's first.</summary>
    internal static List<Way> Ways(SceneBudget budget, int windowWidth, int windowHeight, bool copies)
    {
        var ways = new List<Way>();
        foreach (var rung in budget.rungs)
        {
            bool atWindowSize = budget.PictureSize(rung) == (windowWidth, windowHeight);
            var way = !copies ? Way.Straight
                : rung.samples > 1 ? (atWindowSize ? Way.Resolved : Way.ResolvedAndStretched)
                : atWindowSize ? Way.Straight : Way.Stretched;
            if (!ways.Contains(way)) ways.Add(way);
        }
        return ways;
    }

    // One pixel of the scene, drawn and copied as the frames that go this way will.
    void RehearseWay(Renderer renderer, Way way, int windowWidth, int windowHeight, Colour? cover)
    {
        long began = Timings.Now();
        Rlgl.DrawRenderBatchActive();
        bool intoPicture = way is Way.Stretched or Way.ResolvedAndStretched;
        bool multisampled = way is Way.Resolved or Way.ResolvedAndStretched;
        if (intoPicture) Raylib.BeginTextureMode(picture);
        if (multisampled) gl!.Bind(multisampleFramebuffer);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        renderer.Draw(windowWidth, windowHeight);
        Lay(cover, windowWidth, windowHeight, multisampled ? Into.Multisampled : intoPicture ? Into.Picture : Into.Window);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (way == Way.Resolved) gl!.Copy(multisampleFramebuffer, 0, 1, 1, 1, 1, smooth: false);
        if (way == Way.ResolvedAndStretched) gl!.Copy(multisampleFramebuffer, picture.Id, 1, 1, 1, 1, smooth: false);
        if (intoPicture)
        {
            Raylib.EndTextureMode();
            gl!.Copy(picture.Id, 0, 1, 1, 2, 2, smooth: true);
        }
        drawn[(int)way] = true;
        Timings.Took(began, way switch
        {
            Way.Straight => "  the scene rehearsed in the window",
            Way.Stretched => "  the scene rehearsed in the picture",
            Way.Resolved => "  the scene rehearsed antialiased",
            _ => "  the scene rehearsed antialiased in the picture",
        });
    }

    // A software renderer builds its code for a way of drawing the first time it draws that way: for
    // the cover over the picture that cost the frame a run ended or was paused 30 to 50 ms. So the
    // first frame drawn into each buffer lays a see-through cover over one pixel of it, which pays
    // for that code on a start-up frame (or with the rest of a new buffer's code) instead.
    readonly bool[] covered = new bool[3];

    void Lay(Colour? cover, int width, int height, Into into)
    {
        if (cover != null || covered[(int)into])
        {
            Cover(cover, width, height);
            covered[(int)into] = true;
            return;
        }
        covered[(int)into] = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Cover(new Colour(0, 0, 0, 0), width, height);
        Rlgl.DrawRenderBatchActive();
        // The picture's own drawing ends with its corner's scissor off; the window's never had one.
        Rlgl.DisableScissorTest();
    }

    static void Cover(Colour? cover, int width, int height)
    {
        if (cover is { } c) Raylib.DrawRectangle(0, 0, width, height, new Color(c.r, c.g, c.b, c.a));
    }

    /// <summary>Tells the budget what the last frame cost: its own work (drawing included, waiting left out) and the process's CPU time.</summary>
    public void Measured(double workSeconds, double cpuSeconds, double frameSeconds) => budget.Measured(workSeconds, cpuSeconds, frameSeconds);

    // The buffers are made when the window or the quality changes, never when the picture changes
    // rung: a buffer made on a frame costs that frame a tenth of a second on a software renderer.
    // What the rung in use needs is made at once, the other buffer on the next frame, so that no
    // one frame pays for both.
    void Prepare(bool multisampledNeeded, bool pictureNeeded)
    {
        bool fresh = buffersMade != budget.buffersChanged;
        if (fresh)
        {
            buffersMade = budget.buffersChanged;
            ReleaseBuffers();
            // Another size may take the picture to another kind of buffer.
            ready = false;
            rehearsals = 0;
            pictureToMake = budget.buffers.pictureWidth > 0;
            multisampledToMake = budget.buffers.samples > 1;
        }
        bool made = false;
        if (multisampledToMake && multisampledNeeded) made |= MakeMultisampled();
        if (pictureToMake && pictureNeeded) made |= MakePicture();
        if (made || fresh) return;
        if (multisampledToMake) MakeMultisampled();
        else if (pictureToMake) MakePicture();
    }

    bool MakeMultisampled()
    {
        var sizes = budget.buffers;
        multisampleFramebuffer = gl!.Multisampled(sizes.multisampledWidth, sizes.multisampledHeight, sizes.samples);
        multisampledToMake = false;
        return true;
    }

    bool MakePicture()
    {
        var sizes = budget.buffers;
        picture = Raylib.LoadRenderTexture(sizes.pictureWidth, sizes.pictureHeight);
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        pictureToMake = false;
        return true;
    }

    void ReleaseBuffers()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
        gl?.Release(ref multisampleFramebuffer);
    }

    public void Unload() => ReleaseBuffers();

    /// <summary>
    /// The few OpenGL calls the drawing library has no wrapper for: a multisampled colour and depth
    /// buffer, and copying (resolving, stretching) one framebuffer into another. They are borrowed
    /// from the library's own loader, which has them once the window is open.
    /// </summary>
    sealed unsafe class Gl
    {
        const uint glFramebuffer = 0x8D40, glReadFramebuffer = 0x8CA8, glDrawFramebuffer = 0x8CA9, glRenderbuffer = 0x8D41;
        const uint glColourAttachment0 = 0x8CE0, glDepthAttachment = 0x8D00, glRgba8 = 0x8058, glDepth24 = 0x81A6;
        const uint glFramebufferComplete = 0x8CD5, glColourBufferBit = 0x4000, glNearest = 0x2600, glLinear = 0x2601;

        readonly delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
        readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
        readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
        readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
        readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
        readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
        readonly Dictionary<uint, (uint colour, uint depth)> buffers = new();
        Log Log = null!;

        Gl(Dictionary<string, IntPtr> find)
        {
            genFramebuffers = (delegate* unmanaged<int, uint*, void>)find["glGenFramebuffers"];
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)find["glGenRenderbuffers"];
            deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)find["glDeleteFramebuffers"];
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find["glDeleteRenderbuffers"];
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)find["glBindFramebuffer"];
            bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)find["glBindRenderbuffer"];
            renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)find["glRenderbufferStorageMultisample"];
            framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)find["glFramebufferRenderbuffer"];
            checkFramebufferStatus = (delegate* unmanaged<uint, uint>)find["glCheckFramebufferStatus"];
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)find["glBlitFramebuffer"];
        }

        static readonly string[] needed =
        {
            "glGenFramebuffers", "glGenRenderbuffers", "glDeleteFramebuffers", "glDeleteRenderbuffers", "glBindFramebuffer",
            "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer", "glCheckFramebufferStatus", "glBlitFramebuffer",
        };

        /// <summary>The calls, or null (and one log line: the scene is then drawn at the window's size, without antialiasing).</summary>
        public static Gl? TryLoad(Log log)
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            {
                log.Write("The scene is drawn at the window's size without antialiasing: the drawing library could not be looked into.");
                return null;
            }
            var found = new Dictionary<string, IntPtr>();
            foreach (var name in needed)
            {
                // The loader keeps each call's address in a variable of its own name.
                if (!NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) || Marshal.ReadIntPtr(slot) == IntPtr.Zero)
                {
                    log.Write($"The scene is drawn at the window's size without antialiasing: the drawing library does not lend {name}.");
                    return null;
                }
                found[name] = Marshal.ReadIntPtr(slot);
            }
            return new Gl(found) { Log = log };
        }

        /// <summary>A framebuffer with multisampled colour and depth, or 0 (and one log line) where it cannot be made.</summary>
        public uint Multisampled(int width, int height, int samples)
        {
            uint framebuffer, colour, depth;
            genFramebuffers(1, &framebuffer);
            genRenderbuffers(1, &colour);
            genRenderbuffers(1, &depth);
            bindRenderbuffer(glRenderbuffer, colour);
            renderbufferStorageMultisample(glRenderbuffer, samples, glRgba8, width, height);
            bindRenderbuffer(glRenderbuffer, depth);
            renderbufferStorageMultisample(glRenderbuffer, samples, glDepth24, width, height);
            bindRenderbuffer(glRenderbuffer, 0);
            bindFramebuffer(glFramebuffer, framebuffer);
            framebufferRenderbuffer(glFramebuffer, glColourAttachment0, glRenderbuffer, colour);
            framebufferRenderbuffer(glFramebuffer, glDepthAttachment, glRenderbuffer, depth);
            bool complete = checkFramebufferStatus(glFramebuffer) == glFramebufferComplete;
            bindFramebuffer(glFramebuffer, 0);
            buffers[framebuffer] = (colour, depth);
            if (complete) return framebuffer;
            Log.Write($"No antialiasing: a {samples}x buffer of {width}x{height} could not be made.");
            Release(ref framebuffer);
            return 0;
        }

        public void Bind(uint framebuffer) => bindFramebuffer(glFramebuffer, framebuffer);

        /// <summary>Copies one framebuffer's colour into another, stretched to the target's size; leaves the source's target bound.</summary>
        public void Copy(uint from, uint to, int fromWidth, int fromHeight, int toWidth, int toHeight, bool smooth)
        {
            bindFramebuffer(glReadFramebuffer, from);
            bindFramebuffer(glDrawFramebuffer, to);
            blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, glColourBufferBit, smooth ? glLinear : glNearest);
            bindFramebuffer(glFramebuffer, 0);
        }

        public void Release(ref uint framebuffer)
        {
            if (framebuffer == 0) return;
            uint id = framebuffer;
            if (buffers.Remove(framebuffer, out var parts))
            {
                deleteRenderbuffers(1, &parts.colour);
                deleteRenderbuffers(1, &parts.depth);
            }
            deleteFramebuffers(1, &id);
            framebuffer = 0;
        }
    }
}
