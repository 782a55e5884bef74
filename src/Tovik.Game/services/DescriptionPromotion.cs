namespace Tovik;

/// <summary>The words of one promotion, as terms; in the description "__" stands for a line break.</summary>
public struct DescriptionPromotion
{
    public string Title;
    public string Description;
    public string DownloadDescription;
}
