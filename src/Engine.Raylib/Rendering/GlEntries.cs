using System.Runtime.InteropServices;
using System.Text;

namespace Engine.RaylibBackend;

/// <summary>
/// The OpenGL entries raylib loads for itself but offers no call of, looked up after the window made its context. One
/// per window: an entry belongs to the GL library as the window's start loaded it, which a closed window may have
/// unloaded.
/// <list type="bullet">
/// <item>glMultiDrawElements: many index ranges of the bound vertex array in one call. A pack seen over much of the city
/// falls into a hundred runs or more; drawn one call each they passed the frame's call budget, and joined into fewer
/// calls they drew the hidden triangles between them too (half as many again over the city, twice as many on the
/// menu's view). Where it cannot be found the packs join their runs as before.</item>
/// <item>glFlush: hands what is queued to the rasterizer, which on llvmpipe then draws it on its threads while this one
/// goes on queueing the rest of the frame.</item>
/// </list>
/// </summary>
internal sealed unsafe class GlEntries
{
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403;

    private readonly delegate* unmanaged<uint, int*, uint, void**, int, void> draw;
    private readonly delegate* unmanaged<void> flush;

    /// <summary>Looks the entries up; the window's context must be current.</summary>
    public GlEntries()
    {
        draw = (delegate* unmanaged<uint, int*, uint, void**, int, void>)Resolve("glMultiDrawElements");
        flush = (delegate* unmanaged<void>)Resolve("glFlush");
    }

    /// <summary>Whether the context offers the call of many ranges.</summary>
    public bool Available => draw != null;

    /// <summary>Starts the GPU on what has been drawn so far, where the driver's flush can be reached; else nothing.</summary>
    public void Flush()
    {
        if (flush != null) flush();
    }

    private int[] counts = new int[64];
    private nint[] offsets = new nint[64];

    /// <summary>
    /// Draws the ranges (start and count in 16-bit indices) of the vertex array <paramref name="vao"/> with the program
    /// and uniforms already set, in one call.
    /// </summary>
    public void Draw(uint vao, ReadOnlySpan<(int Start, int Count)> ranges)
    {
        if (ranges.Length == 0) return;
        if (counts.Length < ranges.Length)
        {
            counts = new int[Math.Max(ranges.Length, counts.Length * 2)];
            offsets = new nint[counts.Length];
        }
        for (var i = 0; i < ranges.Length; i++)
        {
            counts[i] = ranges[i].Count;
            offsets[i] = ranges[i].Start * sizeof(ushort);
        }
        Raylib_cs.Rlgl.EnableVertexArray(vao);
        fixed (int* c = counts)
        fixed (nint* o = offsets)
            draw(Triangles, c, UnsignedShort, (void**)o, ranges.Length);
    }

    private static nint Resolve(string name)
    {
        // Raylib's own loader keeps the entry it loaded for the context in a table it exports on Linux.
        if (NativeLibrary.TryLoad("raylib", typeof(GlEntries).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(nint*)slot != 0)
            return *(nint*)slot;
        if (OperatingSystem.IsWindows())
        {
            // Windows' lookup leaves the entries of OpenGL 1.1 to the library's exports.
            var fromWgl = FromLoader("opengl32.dll", "wglGetProcAddress", name);
            return fromWgl != 0 ? fromWgl : Export("opengl32.dll", name);
        }
        if (OperatingSystem.IsMacOS()) return Export("/System/Library/Frameworks/OpenGL.framework/OpenGL", name);
        var fromGlx = FromLoader("libGL.so.1", "glXGetProcAddressARB", name);
        return fromGlx != 0 ? fromGlx : FromLoader("libEGL.so.1", "eglGetProcAddress", name);
    }

    private static nint Export(string library, string name) =>
        NativeLibrary.TryLoad(library, out var lib) && NativeLibrary.TryGetExport(lib, name, out var entry) ? entry : 0;

    // A driver's own lookup by name: the entry belongs to the context current on this thread.
    private static nint FromLoader(string library, string lookup, string entryName)
    {
        if (!NativeLibrary.TryLoad(library, out var lib) || !NativeLibrary.TryGetExport(lib, lookup, out var get)) return 0;
        var name = Encoding.ASCII.GetBytes(entryName + "\0");
        fixed (byte* p = name)
        {
            var entry = ((delegate* unmanaged<byte*, nint>)get)(p);
            // Windows' lookup answers 1, 2, 3 or -1 for entries it does not have.
            return entry is -1 or (>= 0 and <= 3) ? 0 : entry;
        }
    }
}
