/*
 * Runs the canvases through a frame and answers pointer queries. AddCanvas hooks UpdateCanvases,
 * which fits and lays out root canvases, and DrawOverlays, which sorts overlay canvases and draws
 * them. DrawCanvas and Raycast both make sure layout has run this frame, then call Collect to
 * flatten the canvas's tree into s_entries and s_clips, which they read in order. These lists are
 * static scratch space refilled by each Collect, so their contents have to be used before the next
 * canvas is collected, and calls must not overlap.
 */
namespace Engine.UI;

/// <summary>
/// The toolkit's part of the frame: after LateUpdate every root canvas is fitted to its screen or
/// camera and laid out; canvases drawn by cameras draw in the render pipeline; overlay canvases
/// draw after the cameras, before the immediate-mode pass. Hit-testing walks the same order.
/// </summary>
internal static class UIRuntime
{
    static readonly Action s_frameHook = UpdateCanvases;
    static readonly Action s_drawOverlays = DrawOverlays;
    static readonly List<Canvas> s_sorted = new(16);
    static readonly List<UIEntry> s_entries = new(256);
    static readonly List<Rect> s_clips = new(8);
    static readonly UIDrawer s_drawer = new();
    static readonly Vector3[] s_corners = new Vector3[4];
    static int s_lastLayoutFrame = -1;

    public static RectTransform EnsureRect(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();

    public static void AddCanvas(Canvas c)
    {
        // m_activeSlot is the canvas's index in Canvas.s_active and is negative while it is not
        // listed, so adding twice has no effect.
        if (c.m_activeSlot >= 0) return;
        c.m_activeSlot = Canvas.s_active.Count;
        Canvas.s_active.Add(c);
        // Idempotent: the engine forgets its hooks when it is reset, so they are laid again here.
        EngineLoop.RemoveFrameHook(s_frameHook);
        EngineLoop.AddFrameHook(s_frameHook);
        EngineLoop.afterCameras -= s_drawOverlays;
        EngineLoop.afterCameras += s_drawOverlays;
        OverlayView.Hook();
    }

    public static void RemoveCanvas(Canvas c)
    {
        int slot = c.m_activeSlot;
        if (slot < 0) return;
        var list = Canvas.s_active;
        list.RemoveAt(slot);
        // Removal shifts the later canvases down, so their stored slots have to follow: taking out
        // slot 1 of 4 turns slots 2 and 3 into 1 and 2.
        for (int i = slot; i < list.Count; i++) list[i].m_activeSlot = i;
        c.m_activeSlot = -1;
    }

    /// <summary>Fits and lays out every root canvas (once per frame unless forced).</summary>
    public static void UpdateCanvases()
    {
        // Stamped before the work, so a draw or hit-test requested during layout does not start
        // the layout again.
        s_lastLayoutFrame = Time.frameCount;
        var list = Canvas.s_active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isRootCanvas) continue;
            // Caught per canvas, so one that throws does not keep the others from being laid out.
            try
            {
                FitRoot(c);
                LayoutRebuilder.Run(c.rectTransform);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void EnsureLaidOut()
    {
        // Covers draws and hit-tests that come before the frame hook has run. Once a frame is
        // stamped, later changes in it wait for the next UpdateCanvases.
        if (s_lastLayoutFrame != Time.frameCount) UpdateCanvases();
    }

    /// <summary>Sizes and places a root canvas over the screen or its camera's view.</summary>
    public static void FitRoot(Canvas c)
    {
        // A world space canvas keeps the size and transform it was given.
        if (c.renderMode == RenderMode.WorldSpace) return;
        var rt = c.rectTransform;
        var cam = c.renderMode == RenderMode.ScreenSpaceCamera ? c.worldCamera : null;
        // A camera that tests false is treated as none, and the canvas then covers the whole
        // screen.
        if (cam is not null && !cam) cam = null;
        var pr = cam is not null ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        // An empty view would lead to a division by zero below, so the canvas keeps its last size.
        if (pr.width <= 0f || pr.height <= 0f) return;

        var scaler = c.gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled)
        {
            // An enabled scaler overwrites the canvas's own scale factor at each fit.
            c.scaleFactor = scaler.ComputeScale(pr.size);
            c.referencePixelsPerUnit = scaler.referencePixelsPerUnit;
        }
        float scale = c.scaleFactor > 0f ? c.scaleFactor : 1f;
        // The size shrinks by the scale that localScale multiplies back: 1920 by 1080 at scale 2
        // gives a root of 960 by 540 that still covers the screen.
        rt.SetRootSize(new Vector2(pr.width / scale, pr.height / scale));
        var pivot = rt.pivot;

        Vector3 position, localScale;
        if (cam is null)
        {
            // Without a camera one world unit is one pixel, and the canvas's position is the pixel
            // under its pivot.
            position = new Vector3(pr.x + pr.width * pivot.x, pr.y + pr.height * pivot.y, 0f);
            localScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            // The orthographic size is half the view's height: size 5 over 1000 pixels gives 0.01
            // units per pixel. The pivot is then offset from the camera's centre, so a pivot of
            // 0.5 lands exactly on it.
            float unitsPerPixel = cam.orthographicSize * 2f / pr.height;
            var cp = cam.transform.position;
            position = new Vector3(cp.x + (pivot.x - 0.5f) * pr.width * unitsPerPixel, cp.y + (pivot.y - 0.5f) * pr.height * unitsPerPixel, cp.z + c.planeDistance);
            localScale = new Vector3(scale * unitsPerPixel, scale * unitsPerPixel, 1f);
        }
        // A screen canvas is placed in world terms even when it hangs under a plain organising object.
        if (rt.parent is { } p)
        {
            var ps = p.lossyScale;
            // Divides out the parent's scale: under a parent scaled by 2, a wanted scale of 1
            // becomes 0.5. A parent axis of 0 cannot be divided out and is left alone.
            localScale = new Vector3(ps.x == 0f ? localScale.x : localScale.x / ps.x, ps.y == 0f ? localScale.y : localScale.y / ps.y, 1f);
        }
        // The transform is written only where it differs, so a canvas that already fits is not
        // touched.
        if (!rt.localScale.Equals(localScale)) rt.localScale = localScale;
        if (!rt.position.Equals(position)) rt.position = position;
        if (!rt.rotation.Equals(Quaternion.identity)) rt.rotation = Quaternion.identity;
    }

    // Walking ----------------------------------------------------------------------------

    /// <summary>Lists the widgets a canvas draws, in order, into the shared scratch lists.</summary>
    static void Collect(Canvas root)
    {
        s_entries.Clear();
        s_clips.Clear();
        // Starts opaque, unclipped and open to input; groups and clippers above the canvas are not
        // consulted. The last argument stops the canvas from being taken for a nested one, as
        // overrideSorting would otherwise end its own walk at once.
        Walk(root.transform, root, 1f, -1, true, GraphicRaycaster.On(root.gameObject), true);
    }

    /// <summary>
    /// Depth first, a parent before its children and siblings in order, so a later entry lies on
    /// top of an earlier one. The inherited values are passed by value, so what a branch changes
    /// does not reach its siblings.
    /// </summary>
    static void Walk(Transform t, Canvas root, float alpha, int clip, bool blocks, bool ownerRaycast, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // Clippers on this object narrow childClip only: its own graphics keep the inherited clip,
        // and the children get the new one.
        int childClip = clip;
        bool hideOwn = false;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isRoot && c.enabled && !c.m_destroyed:
                    if (c.overrideSorting) return; // drawn as its own item
                    // A nested canvas answers for itself and its children whether they take input;
                    // the outer canvas's answer is replaced, not combined.
                    ownerRaycast = GraphicRaycaster.On(go);
                    break;
                case CanvasGroup g when g.enabled && !g.m_destroyed:
                    // With an inherited alpha of 0.5, a group of 0.8 gives 0.4, or 0.8 when it
                    // ignores its parents.
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        blocks = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                    }
                    break;
                case IClipper m when m.isClipping:
                    childClip = PushClip(m.clipRect, childClip);
                    if (m is Mask { showMaskGraphic: false }) hideOwn = true;
                    break;
            }
        }
        // A second pass, because a group or mask may come after the graphic in the component list
        // and must still apply to it.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.enabled || gr.m_destroyed) continue;
            // A hidden mask graphic is listed too: it is not drawn but can still be hit.
            s_entries.Add(new UIEntry
            {
                graphic = gr,
                alpha = alpha,
                clip = clip,
                visible = !hideOwn,
                raycast = ownerRaycast && blocks,
            });
        }
        var children = t.m_children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root, alpha, childClip, blocks, ownerRaycast, false);
    }

    static int PushClip(RectTransform rt, int parent)
    {
        // The clip is the upright box around the four corners, so a rotated clipper clips to its
        // bounds.
        rt.GetWorldCorners(s_corners);
        float x0 = MathF.Min(MathF.Min(s_corners[0].x, s_corners[1].x), MathF.Min(s_corners[2].x, s_corners[3].x));
        float x1 = MathF.Max(MathF.Max(s_corners[0].x, s_corners[1].x), MathF.Max(s_corners[2].x, s_corners[3].x));
        float y0 = MathF.Min(MathF.Min(s_corners[0].y, s_corners[1].y), MathF.Min(s_corners[2].y, s_corners[3].y));
        float y1 = MathF.Max(MathF.Max(s_corners[0].y, s_corners[1].y), MathF.Max(s_corners[2].y, s_corners[3].y));
        if (parent >= 0)
        {
            var p = s_clips[parent];
            x0 = MathF.Max(x0, p.xMin); y0 = MathF.Max(y0, p.yMin);
            x1 = MathF.Min(x1, p.xMax); y1 = MathF.Min(y1, p.yMax);
            // Clips that do not meet become empty instead of inverted: a parent ending at 100 and
            // a child starting at 120 give a width of 0 at 120.
            if (x1 < x0) x1 = x0;
            if (y1 < y0) y1 = y0;
        }
        s_clips.Add(Rect.MinMaxRect(x0, y0, x1, y1));
        return s_clips.Count - 1;
    }

    // Drawing ----------------------------------------------------------------------------

    /// <summary>Draws one canvas; world point (x, y) lands on pixel (ox + x s, oy - y s), top-left origin.</summary>
    public static void DrawCanvas(Canvas canvas, IRenderBackend backend, float ox, float oy, float s)
    {
        EnsureLaidOut();
        Collect(canvas);
        var d = s_drawer;
        d.Begin(backend, ox, oy, s);
        int activeClip = -1;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.visible || e.alpha <= 0f) continue;
            // Each clip is already cut by its ancestors, so at most one is pushed at a time, and
            // neighbours with the same index share it.
            if (e.clip != activeClip)
            {
                if (activeClip >= 0) backend.PopClip();
                activeClip = e.clip;
                if (activeClip >= 0) backend.PushClip(d.ToPixelRect(s_clips[activeClip]));
            }
            // Widgets wholly outside their clip are skipped before they cost a draw.
            if (activeClip >= 0 && !s_clips[activeClip].Overlaps(e.graphic.WorldBounds())) continue;
            try { e.graphic.DrawWith(d, e.alpha); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (activeClip >= 0) backend.PopClip();
    }

    static void DrawOverlays()
    {
        SortOverlays();
        if (s_sorted.Count == 0) return;
        var backend = EngineLoop.renderer;
        OverlayView.Ensure(backend);
        for (int i = 0; i < s_sorted.Count; i++)
        {
            // Overlay world units are pixels counted up from the bottom, so the screen height as
            // origin flips them: y 1000 on a screen 1080 high lands on row 80.
            try { DrawCanvas(s_sorted[i], backend, 0f, backend.screenHeight, 1f); }
            catch (Exception e) { Debug.LogException(e); }
        }
        s_sorted.Clear();
    }

    static void SortOverlays()
    {
        s_sorted.Clear();
        var list = Canvas.s_active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isDrawRoot || !c.drawsAsOverlay) continue;
            // Insertion sort: a handful of canvases, and no comparer delegate to allocate.
            var key = c.BaseKey();
            // Only strictly larger keys are passed, so canvases with equal keys keep their order
            // in the active list.
            int at = s_sorted.Count;
            while (at > 0 && s_sorted[at - 1].BaseKey().CompareTo(key) > 0) at--;
            s_sorted.Insert(at, c);
        }
    }

    // Hit-testing -----------------------------------------------------------------------

    /// <summary>The topmost pressable widget under a screen point; every hit, topmost first, when a list is given.</summary>
    public static bool Raycast(Vector2 screen, out RaycastResult top, List<RaycastResult>? all)
    {
        // Hits are added to the caller's list without clearing it, so a reused list should be
        // emptied first.
        EnsureLaidOut();
        top = default;
        bool found = false;
        var list = Canvas.s_active;
        for (int ci = 0; ci < list.Count; ci++)
        {
            var canvas = list[ci];
            if (!canvas.isDrawRoot) continue;
            if (!ScreenToCanvasWorld(canvas, screen, out var world)) continue;
            var key = canvas.BaseKey();
            Collect(canvas);
            for (int i = 0; i < s_entries.Count; i++)
            {
                var e = s_entries[i];
                // Alpha and visible are not asked here, so a fully faded widget can still be hit
                // unless its groups block input or its own Raycast refuses.
                if (!e.raycast || !e.graphic.raycastTarget) continue;
                if (e.clip >= 0 && !s_clips[e.clip].Contains(new Vector2(world.x, world.y))) continue;
                if (!e.graphic.Raycast(world)) continue;
                // The place in drawing order settles hits within one canvas: of entries 3 and 7,
                // entry 7 wins because it is drawn later.
                key.index = i;
                var hit = new RaycastResult
                {
                    gameObject = e.graphic.gameObject,
                    graphic = e.graphic,
                    canvas = canvas,
                    screenPosition = screen,
                    worldPosition = world,
                    sortKey = key,
                };
                if (all is not null) InsertSorted(all, hit);
                if (!found || key.CompareTo(top.sortKey) > 0)
                {
                    top = hit;
                    found = true;
                }
            }
        }
        // Emptied so that the static list does not keep widgets alive after the query.
        s_entries.Clear();
        return found;
    }

    static void InsertSorted(List<RaycastResult> all, RaycastResult hit)
    {
        // Keeps the largest key first; a hit with an equal key goes behind those already there.
        int at = all.Count;
        while (at > 0 && all[at - 1].sortKey.CompareTo(hit.sortKey) < 0) at--;
        all.Insert(at, hit);
    }

    /// <summary>The world point of a canvas under a screen point; false when the canvas's camera does not show it.</summary>
    internal static bool ScreenToCanvasWorld(Canvas canvas, Vector2 screen, out Vector3 world)
    {
        if (canvas.drawsAsOverlay)
        {
            // FitRoot places overlay canvases in pixel units, so the screen point is already the
            // world point.
            world = new Vector3(screen.x, screen.y, 0f);
            return true;
        }
        var cam = canvas.eventCamera;
        if (cam is null || !cam.isActiveAndEnabled || !cam.pixelRect.Contains(screen))
        {
            world = default;
            return false;
        }
        world = cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        return true;
    }
}
