/*
 * Catalogue entries spell these names exactly, case included, so renaming one makes
 * ItemCatalogue.Parse reject them.
 */
namespace QuillonDrift.Level;

public enum ItemTypes
{
    Simple = 0,
    Rotation = 1,
    Cub = 2,
    Tiko = 3,
    Bramo = 4,
    Minzel = 5,
    Extra = 6,
    Breakable = 7,
    Worm_hole = 8,
}
