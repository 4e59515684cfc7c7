namespace Engine.Skeletal;

/// <summary>
/// Draws a posed skeleton through a render backend, one draw a visible slot, back to front in the skeleton's draw
/// order. Materials resolve per slot: a slot's own material wins, then an override of the attachment's material,
/// then the view's own material, then the attachment's material; a property block per data material (by index) overrides "_Color", "_Blend"
/// and "_MainTex". Render queues of these materials do not reorder slots: the draw order alone layers a figure, so
/// a figure whose slots were given falling queues still draws back to front.
/// The mapping from skeleton space to backend pixels is an affine map, so world renderers and interface canvases
/// share this code. Reuses its buffers: drawing allocates nothing.
/// </summary>
public sealed class SkeletonDrawer
{
    Vertex[] m_vertices = new Vertex[64];
    MaterialPropertyBlock?[] m_blocks = Array.Empty<MaterialPropertyBlock?>();

    public Dictionary<Slot, Material> customSlotMaterials { get; } = new();
    public Dictionary<Material, Material> customMaterialOverride { get; } = new();

    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if (materialIndex < 0) return;
        if (m_blocks.Length <= materialIndex) Array.Resize(ref m_blocks, materialIndex + 1);
        if (block is null)
        {
            m_blocks[materialIndex] = null;
            return;
        }
        (m_blocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex)
    {
        if (materialIndex >= 0 && materialIndex < m_blocks.Length && m_blocks[materialIndex] is { } b) block.CopyFrom(b);
        else block.Clear();
    }

    /// <summary>Copies the material choices of another drawer of the same data (slots matched by index).</summary>
    public void CopySettingsFrom(SkeletonDrawer other, Skeleton target)
    {
        customMaterialOverride.Clear();
        foreach (var kv in other.customMaterialOverride) customMaterialOverride[kv.Key] = kv.Value;
        customSlotMaterials.Clear();
        foreach (var kv in other.customSlotMaterials)
            if (kv.Key.data.index < target.slots.Count) customSlotMaterials[target.slots[kv.Key.data.index]] = kv.Value;
        m_blocks = new MaterialPropertyBlock?[other.m_blocks.Length];
        for (int i = 0; i < m_blocks.Length; i++)
            if (other.m_blocks[i] is { } b) SetPropertyBlock(b, i);
    }

    /// <summary>
    /// Draws the skeleton with skeleton space mapped to pixels by px = a·x + b·y + tx, py = c·x + d·y + ty, every
    /// colour multiplied by tint. A <paramref name="viewMaterial"/> (the view's own material, say a grey look) stands in
    /// for the attachments' materials where no slot material or override applies; it keeps each attachment's picture
    /// unless it names one itself. Returns the number of draws made.
    /// </summary>
    public int Draw(IRenderBackend backend, Skeleton skeleton, float a, float b, float c, float d, float tx, float ty, Color tint, Material? viewMaterial = null)
    {
        var order = skeleton.drawOrder;
        var skeletonColor = skeleton.color * tint;
        if (skeletonColor.a <= 0f) return 0;
        int draws = 0;
        for (int s = 0; s < order.Count; s++)
        {
            var slot = order[s];
            var att = slot.attachment;
            if (att is null) continue;
            var color = skeletonColor * slot.color * att.color;
            if (color.a <= 0f) continue;

            var material = viewMaterial ?? att.material;
            if (customSlotMaterials.Count > 0 && customSlotMaterials.TryGetValue(slot, out var own)) material = own;
            else if (customMaterialOverride.Count > 0 && customMaterialOverride.TryGetValue(att.material, out var over)) material = over;
            var block = att.materialIndex >= 0 && att.materialIndex < m_blocks.Length ? m_blocks[att.materialIndex] : null;

            var matColor = material.color;
            float blend = material.GetFloat(Shader.BlendId);
            Texture2D? texture = null;
            if (block is not null)
            {
                if (block.colors.TryGetValue(Shader.ColorId, out var bc)) matColor = bc;
                if (block.floats.TryGetValue(Shader.BlendId, out var bf)) blend = bf;
                if (block.textures.TryGetValue(Shader.MainTexId, out var bt)) texture = bt;
            }
            texture ??= material.mainTexture ?? att.texture;
            if (att is RegionAttachment && texture is null) continue; // missing picture, reported when the data loaded

            var state = new DrawState
            {
                shader = material.kind,
                blend = material.blendMode,
                tintColor = matColor,
                blendAmount = blend,
            };
            Color32 vertexColor = material.kind == ShaderKind.Tint ? color : color * matColor;

            var bone = slot.bone;
            var local = att.vertices;
            var uvs = att.uvs;
            int n = local.Length / 2;
            if (m_vertices.Length < n) m_vertices = new Vertex[Math.Max(n, m_vertices.Length * 2)];
            for (int i = 0; i < n; i++)
            {
                float lx = local[i * 2], ly = local[i * 2 + 1];
                float wx = bone.a * lx + bone.b * ly + bone.worldX;
                float wy = bone.c * lx + bone.d * ly + bone.worldY;
                m_vertices[i] = new Vertex(a * wx + b * wy + tx, c * wx + d * wy + ty, uvs[i * 2], uvs[i * 2 + 1], vertexColor);
            }
            backend.DrawTriangles(texture, m_vertices.AsSpan(0, n), att.triangles, state);
            draws++;
        }
        return draws;
    }
}
