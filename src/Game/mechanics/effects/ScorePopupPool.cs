/*
 * Hands out score popups from a queue of returned ones and makes another from the template only
 * when the queue is empty.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

public sealed class ScorePopupPool : SingletonComponent<ScorePopupPool>
{

    internal Template? template;
    public readonly Queue<ScorePopup> ballsAvailable = new();

    public ScorePopup Get() => ballsAvailable.Count > 0 ? ballsAvailable.Dequeue() : AddBall();

    public void Return(ScorePopup popup) => ballsAvailable.Enqueue(popup);

    /// <summary>
    /// The new popup is not queued here; it joins the queue once someone passes it to Return.
    /// </summary>
    public ScorePopup AddBall()
    {
        var go = BurstEffects.MakeInactive(template ?? throw new InvalidOperationException("ScorePopupPool has no template."));
        return go.GetComponent<ScorePopup>() ?? go.AddComponent<ScorePopup>();
    }
}
