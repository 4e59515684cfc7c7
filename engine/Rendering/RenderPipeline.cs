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
    static int s_orderVersion;
    static int s_sortedOrderVersion = -1;
    static int s_sortedDepthVersion;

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
                try
                {
                    if (item is SpriteRenderer sprite) sprite.DrawSprite(s_context);
                    else item.Draw(s_context);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
            backend.EndView();
        }
    }

    /// <summary>
    /// Orders the renderers for this frame. The keys of the last frame are kept: the layers and orders are read again
    /// only after a renderer's changed, the distances only after a change that may have moved some transform's depth
    /// (<see cref="Transform.depthVersion"/>). The renderers are sorted only when a key changed, and then from the
    /// last frame's order, so the insertion sort does little work when few keys changed. The order is total (the
    /// enable order breaks ties), so it is the same whether or not a frame sorted.
    /// </summary>
    static int Sort()
    {
        int n = s_renderers.Count;
        bool keysChanged = s_orderVersion != s_sortedOrderVersion;
        if (!keysChanged && s_builtVersion == s_version && Transform.depthVersion == s_sortedDepthVersion) return n;
        s_sortedDepthVersion = Transform.depthVersion;
        if (s_builtVersion != s_version)
        {
            if (s_items.Length < n) s_items = new DrawItem[n * 2];
            Array.Clear(s_items);
            for (int i = 0; i < n; i++)
            {
                var r = s_renderers[i];
                s_items[i].renderer = r;
                s_items[i].sequence = r.m_enableSequence;
            }
            s_builtVersion = s_version;
            keysChanged = true;
        }
        var items = s_items.AsSpan(0, n);
        if (keysChanged)
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                var r = item.renderer;
                item.layer = SortingLayer.GetLayerValueFromID(r.sortingLayerID);
                item.order = r.sortingOrder;
                item.depth = r.gameObject.transform.WorldMatrix.M43;
            }
            s_sortedOrderVersion = s_orderVersion;
        }
        else
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                float depth = item.renderer.gameObject.transform.WorldMatrix.M43;
                if (depth == item.depth) continue;
                item.depth = depth;
                keysChanged = true;
            }
        }
        if (!keysChanged) return n;
        for (int i = 1; i < items.Length; i++)
        {
            if (Compare(items[i - 1], items[i]) <= 0) continue;
            var key = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], key) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = key;
        }
        return n;
    }

    /// <summary>A renderer's sorting layer or order changed: the keys are read again before the next draw.</summary>
    internal static void OrderChanged() => s_orderVersion++;

    public static void Reset()
    {
        foreach (var r in s_renderers) r.m_renderSlot = -1;
        s_renderers.Clear();
        Camera.s_cameras.Clear();
        s_sequence = 0;
        s_version++;
        s_orderVersion++;
        Array.Clear(s_items);
    }
}
