using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A component's slots in the three per-frame hook lists, stored inline (no array per component).</summary>
[InlineArray(3)]
internal struct HookSlotArray
{
    private int _slot;

    public HookSlotArray() => this[0] = this[1] = this[2] = -1;
}
