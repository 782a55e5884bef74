namespace Tovik;

/// <summary>An equip's verdict: refused with its code, or the equipment after it.</summary>
public sealed record EquipResult(Error.Type Refusal, Equipment After)
{
    public bool IsRefused => Refusal != Error.Type.NoError;
}
