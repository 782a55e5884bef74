namespace Tovik;

/// <summary>The privacy policy in the game's rich-text mark-up.</summary>
public class PolicyReturnData : ReturnData
{
    public string? name;
    public string? content;
}
