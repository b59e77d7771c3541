namespace QuillonDrift.Level;

public static class ItemTypesExtensions
{
    /// <summary>Cub, Tiko, Bramo and Minzel: each such cell is one rescue goal.</summary>
    public static bool IsPet(this ItemTypes type) =>
        type is ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;
}
