using Tovik.Engine;

namespace Tovik;

/// <summary>The pop-up pictures: one per point value, and the miss.</summary>
public readonly record struct ScoreImage(
    Picture Score100image,
    Picture Score110image,
    Picture Score120image,
    Picture Score135image,
    Picture Score150image,
    Picture Score170image,
    Picture Score200image,
    Picture MissImage);
