namespace DisasterDash.Platform.Rendering;

/// <summary>An item that remembers its place in one <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
