namespace Engine.Skeletal;

/// <summary>
/// One posable instance of a skeleton's data: bones, slots, the draw order, the skin and an overall colour. Playing
/// clips changes the local poses; <see cref="UpdateWorldTransform"/> turns them into world transforms for drawing.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            bones[i] = new Bone(bd, bd.parent is null ? null : bones[bd.parent.index]);
        }
        this.bones = bones;
        var slots = new Slot[data.slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var sd = data.slots[i];
            slots[i] = new Slot(sd, bones[sd.bone.index], this);
        }
        this.slots = slots;
        drawOrder = new List<Slot>(slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones { get; }
    public IReadOnlyList<Slot> slots { get; }
    /// <summary>Slots back to front; the setup order is the data's slot order, and callers may reorder it.</summary>
    public List<Slot> drawOrder { get; }
    public Skin? skin { get; private set; }
    public Color color = Color.white;
    public float x, y, scaleX = 1f, scaleY = 1f;

    public Bone? FindBone(string name)
    {
        foreach (var b in bones) if (b.data.name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots) if (s.data.name == name) return s;
        return null;
    }

    /// <summary>The attachment of a slot by name: from the skin when it has one, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        skin?.GetAttachment(slotIndex, name) ?? data.defaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Shows the named attachment in the named slot (null hides the slot); false when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null) return false;
        if (attachmentName is null)
        {
            slot.attachment = null;
            return true;
        }
        var a = GetAttachment(slot.data.index, attachmentName);
        if (a is null) return false;
        slot.attachment = a;
        return true;
    }

    /// <summary>
    /// Switches to the named skin; null or an unknown name logs an error and keeps the current skin. Slots showing an
    /// attachment of the old skin switch to the new skin's attachment of the same name; call
    /// <see cref="SetSlotsToSetupPose"/> to show the new skin's setup attachments everywhere.
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        var s = skinName is null ? null : data.FindSkin(skinName);
        if (s is null)
        {
            Debug.LogError($"Skeleton '{data.name}' has no skin '{skinName ?? "null"}'");
            return false;
        }
        SetSkin(s);
        return true;
    }

    public void SetSkin(Skin? newSkin)
    {
        if (newSkin == skin) return;
        foreach (var slot in slots)
        {
            if (slot.attachment is not { } current) continue;
            var replacement = newSkin?.GetAttachment(slot.data.index, current.name) ?? data.defaultSkin.GetAttachment(slot.data.index, current.name);
            if (replacement is not null) slot.attachment = replacement;
        }
        skin = newSkin;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < bones.Count; i++) bones[i].SetToSetupPose();
    }

    /// <summary>Colours and attachments back to setup, and the draw order back to the data's slot order.</summary>
    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            drawOrder.Add(slots[i]);
            slots[i].SetToSetupPose();
        }
    }

    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Count; i++) bones[i].UpdateWorldTransform(this);
    }
}
