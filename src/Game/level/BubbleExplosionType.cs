namespace QuillonDrift.Level;

/// <summary>Which of the three pooled destroy effects a bubble shows.</summary>
public enum BubbleExplosionType
{
    NONE = 0,
    TYPE1 = 1,
    TYPE2 = 2,
    TYPE3 = 3,
}
