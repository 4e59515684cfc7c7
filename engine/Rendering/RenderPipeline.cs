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

    static int Compare(in DrawItem a, in DrawItem b)
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.sequence.CompareTo(b.sequence);
    }

    static readonly List<Renderer> s_renderers = new(256);
    static int s_version;
    static int s_builtVersion = -1;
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
        s_version++;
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
        s_version++;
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
        int n = Sort();
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var r = cam.pixelRect;
            var view = new PixelRect((int)r.x, backend.screenHeight - (int)(r.y + r.height), (int)r.width, (int)r.height);
            backend.BeginView(view, cam.clearFlags == CameraClearFlags.SolidColor, cam.backgroundColor);
            s_context.SetCamera(cam, backend);
            int mask = cam.cullingMask;
            for (int i = 0; i < n; i++)
            {
                var item = s_items[i].renderer;
                if ((mask & (1 << (item.gameObject.layer & 31))) == 0) continue;
                try { item.Draw(s_context); }
                catch (Exception e) { Debug.LogException(e); }
            }
            backend.EndView();
        }
    }

    /// <summary>
    /// Orders the renderers for this frame. The order of the last frame is the starting point, so an
    /// insertion sort does little work when few keys changed (the usual frame).
    /// </summary>
    static int Sort()
    {
        int n = s_renderers.Count;
        if (s_builtVersion != s_version)
        {
            if (s_items.Length < n) s_items = new DrawItem[n * 2];
            Array.Clear(s_items);
            for (int i = 0; i < n; i++) s_items[i].renderer = s_renderers[i];
            s_builtVersion = s_version;
        }
        for (int i = 0; i < n; i++)
        {
            ref var item = ref s_items[i];
            var r = item.renderer;
            item.layer = SortingLayer.GetLayerValueFromID(r.sortingLayerID);
            item.order = r.sortingOrder;
            item.depth = r.transform.World.M43;
            item.sequence = r.m_enableSequence;
        }
        for (int i = 1; i < n; i++)
        {
            var key = s_items[i];
            int j = i - 1;
            while (j >= 0 && Compare(s_items[j], key) > 0)
            {
                s_items[j + 1] = s_items[j];
                j--;
            }
            s_items[j + 1] = key;
        }
        return n;
    }

    public static void Reset()
    {
        foreach (var r in s_renderers) r.m_renderSlot = -1;
        s_renderers.Clear();
        Camera.s_cameras.Clear();
        s_sequence = 0;
        s_version++;
        Array.Clear(s_items);
    }
}
