namespace Tovik;

#pragma warning disable IDE1006, CS8981 // the lower-case names are the ones the level table and the gameplay code use

/// <summary>Difficulty group of a level design.</summary>
public enum level
{
    easy = 0,
    normal = 1,
    hard = 2,
}
