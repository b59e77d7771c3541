/*
 * Lends out bubble pops and takes them back, keeping a separate queue per explosion type. Get
 * reuses the oldest returned object or has AddBall build one from the type's template, switched
 * off. BubbleExplosion returns itself when its delay ends, using the type AddBall stored on it.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The destroy effects of bubbles, one queue and one template per explosion type.</summary>
public sealed class EffectObjectPool : SingletonComponent<EffectObjectPool>
{

    internal Template? templateType1, templateType2, templateType3;
    public readonly Queue<GameObject> bubblesExpType1 = new();
    public readonly Queue<GameObject> bubblesExpType2 = new();
    public readonly Queue<GameObject> bubblesExpType3 = new();

    /// <summary>
    /// A type outside the three skips the queue and gets a newly built TYPE1 object, which later
    /// joins the TYPE1 queue.
    /// </summary>
    public GameObject Get(BubbleExplosionType explosionType)
    {
        switch (explosionType)
        {
            case BubbleExplosionType.TYPE3:
                return bubblesExpType3.Count > 0 ? bubblesExpType3.Dequeue() : AddBall(BubbleExplosionType.TYPE3);
            case BubbleExplosionType.TYPE2:
                return bubblesExpType2.Count > 0 ? bubblesExpType2.Dequeue() : AddBall(BubbleExplosionType.TYPE2);
            default:
                return explosionType == BubbleExplosionType.TYPE1 && bubblesExpType1.Count > 0
                    ? bubblesExpType1.Dequeue()
                    : AddBall(BubbleExplosionType.TYPE1);
        }
    }

    /// <summary>Back into the queue of its type; an object of any other type is dropped.</summary>
    public void Return(BubbleExplosionType explosionType, GameObject obj)
    {
        switch (explosionType)
        {
            case BubbleExplosionType.TYPE1: bubblesExpType1.Enqueue(obj); break;
            case BubbleExplosionType.TYPE2: bubblesExpType2.Enqueue(obj); break;
            case BubbleExplosionType.TYPE3: bubblesExpType3.Enqueue(obj); break;
        }
    }

    public GameObject AddBall(BubbleExplosionType explosionType)
    {
        var t = getTemplateByType(explosionType) ?? throw new InvalidOperationException($"No destroy effect template for {explosionType}.");
        var go = BurstEffects.MakeInactive(t);
        // Without this stamp the object would keep the default TYPE1 and be returned to the wrong
        // queue.
        if (go.GetComponent<BubbleExplosion>() is { } e) e.bubbleExplosionType = explosionType;
        return go;
    }

    /// <summary>
    /// Unlisted types fall back to the first template; the result is null if that template was not
    /// assigned.
    /// </summary>
    public Template? getTemplateByType(BubbleExplosionType explosionType) => explosionType switch
    {
        BubbleExplosionType.TYPE2 => templateType2,
        BubbleExplosionType.TYPE3 => templateType3,
        _ => templateType1,
    };
}
