namespace Engine;

/// <summary>
/// Draws the enabled renderers through each enabled camera, cameras by depth. Within a camera the
/// order is sorting layer, order in layer, farther z first, then enable order, so equal keys keep a
/// stable order from frame to frame.
/// </summary>
internal static class RenderPipeline
{
    struct DrawItem
    {
        public int layer;
        public int order;
        public float depth;
        public int sequence;
        public Renderer renderer;
    }

    sealed class ItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
            if (a.order != b.order) return a.order.CompareTo(b.order);
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
            return a.sequence.CompareTo(b.sequence);
        }
    }

    static readonly List<Renderer> s_renderers = new(256);
    static readonly ItemComparer s_comparer = new();
    // Sorting through an IComparer wraps it in a new delegate on every call; a cached one keeps drawing allocation free.
    static readonly Comparison<DrawItem> s_compare = s_comparer.Compare;
    static readonly RenderContext s_context = new();
    static DrawItem[] s_items = new DrawItem[256];
    static int s_sequence;

    public static int rendererCount => s_renderers.Count;

    public static void Add(Renderer r)
    {
        if (r.m_renderSlot >= 0) return;
        r.m_renderSlot = s_renderers.Count;
        r.m_enableSequence = ++s_sequence;
        s_renderers.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int slot = r.m_renderSlot;
        if (slot < 0) return;
        int last = s_renderers.Count - 1;
        if (slot != last)
        {
            var moved = s_renderers[last];
            s_renderers[slot] = moved;
            moved.m_renderSlot = slot;
        }
        s_renderers.RemoveAt(last);
        r.m_renderSlot = -1;
    }

    public static void Render(IRenderBackend backend)
    {
        var cameras = Camera.s_cameras;
        if (cameras.Count == 0)
        {
            backend.BeginView(new PixelRect(0, 0, backend.screenWidth, backend.screenHeight), true, Color.black);
            backend.EndView();
            return;
        }
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var r = cam.pixelRect;
            var view = new PixelRect((int)r.x, backend.screenHeight - (int)(r.y + r.height), (int)r.width, (int)r.height);
            backend.BeginView(view, cam.clearFlags == CameraClearFlags.SolidColor, cam.backgroundColor);
            s_context.SetCamera(cam, backend);
            int n = Collect(cam);
            for (int i = 0; i < n; i++)
            {
                var item = s_items[i].renderer;
                try { item.Draw(s_context); }
                catch (Exception e) { Debug.LogException(e); }
            }
            Array.Clear(s_items, 0, n);
            backend.EndView();
        }
    }

    static int Collect(Camera cam)
    {
        int n = 0;
        int mask = cam.cullingMask;
        float camZ = cam.transform.position.z;
        if (s_items.Length < s_renderers.Count) s_items = new DrawItem[s_renderers.Count * 2];
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            s_items[n++] = new DrawItem
            {
                layer = SortingLayer.GetLayerValueFromID(r.sortingLayerID),
                order = r.sortingOrder,
                depth = r.transform.World.M43 - camZ,
                sequence = r.m_enableSequence,
                renderer = r,
            };
        }
        s_items.AsSpan(0, n).Sort(s_compare);
        return n;
    }

    public static void Reset()
    {
        foreach (var r in s_renderers) r.m_renderSlot = -1;
        s_renderers.Clear();
        Camera.s_cameras.Clear();
        s_sequence = 0;
    }
}
