using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Counts the triangles that come out of the GPU's clipper over a stretch of drawing (a pipeline-statistics query),
/// to hold the triangles submitted against those that could show. Where the driver lacks the query it counts nothing.
/// </summary>
internal sealed unsafe class ClipCounter : IDisposable
{
    private const uint ClippingOutputPrimitives = 0x82F7;
    private const uint QueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint*, void> genQueries;
    private readonly delegate* unmanaged<int, uint*, void> deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> beginQuery;
    private readonly delegate* unmanaged<uint, void> endQuery;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> getQueryResult;
    private readonly delegate* unmanaged<uint> getError;
    private uint query;
    private bool running;

    public ClipCounter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookupAddress)) return;
        var lookup = (delegate* unmanaged<byte*, nint>)lookupAddress;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return lookup(p);
        }
        genQueries = (delegate* unmanaged<int, uint*, void>)Find("glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Find("glDeleteQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)Find("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)Find("glEndQuery");
        getQueryResult = (delegate* unmanaged<uint, uint, ulong*, void>)Find("glGetQueryObjectui64v");
        getError = (delegate* unmanaged<uint>)Find("glGetError");
        if (genQueries == null || deleteQueries == null || beginQuery == null || endQuery == null || getQueryResult == null || getError == null) return;
        while (getError() != 0) { }
        uint q;
        genQueries(1, &q);
        // Try it once: a driver without the statistics query rejects the target.
        beginQuery(ClippingOutputPrimitives, q);
        var failed = getError() != 0;
        if (!failed) endQuery(ClippingOutputPrimitives);
        if (failed || getError() != 0) { deleteQueries(1, &q); return; }
        ulong ignored;
        getQueryResult(q, QueryResult, &ignored);
        query = q;
    }

    public bool Works => query != 0;

    public void Begin()
    {
        if (!Works || running) return;
        beginQuery(ClippingOutputPrimitives, query);
        running = true;
    }

    /// <summary>Ends the stretch and waits for its count.</summary>
    public long End()
    {
        if (!running) return -1;
        endQuery(ClippingOutputPrimitives);
        running = false;
        ulong count;
        getQueryResult(query, QueryResult, &count);
        return (long)count;
    }

    public void Dispose()
    {
        if (query == 0) return;
        var q = query;
        deleteQueries(1, &q);
        query = 0;
    }
}
