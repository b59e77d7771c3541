/*
 * Advances iterator routines in three phases, with one list of waiting sequences per phase. Start
 * runs a routine at once through Step, which loops until the routine yields a wait, ends or is
 * stopped; a wait puts the sequence into the list for its phase. The Resume methods empty their
 * list and step what is due, so a sequence stays scheduled only by being added again. ResumeFrame
 * depends on Time.frameCount having moved on since a sequence queued.
 */
using System.Collections;

namespace QuillonDrift.Engine;

/// <summary>
/// Steps the timed sequences. A sequence's first step runs inside the call that starts
/// it; after that it resumes in the phase its last yield asked for.
/// </summary>
public sealed class SequenceRunner
{
    private List<Sequence> frame = new();
    private List<Sequence> fixedStep = new();
    private List<Sequence> endOfFrame = new();
    // Each phase swaps its list with a spare one while it resumes, so resuming allocates nothing.
    private List<Sequence> frameSpare = new(), fixedSpare = new(), endOfFrameSpare = new();
    private readonly Dictionary<Component, List<Sequence>> byOwner = new();

    /// <summary>
    /// Counts queued entries, so a stopped sequence is included until its list is next resumed.
    /// </summary>
    public int RunningCount => frame.Count + fixedStep.Count + endOfFrame.Count;

    public Sequence Start(Component? owner, IEnumerator routine)
    {
        var seq = new Sequence { owner = owner, label = routine.GetType().Name };
        seq.stack.Push(routine);
        if (owner is not null)
        {
            if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Sequence>();
            // Ended sequences leave the owner's list here or through StopAll; nothing removes them
            // at the moment they end.
            list.RemoveAll(s => !s.IsRunning);
            // Registered before the first step, so a StopAll called from inside that step reaches
            // this sequence too.
            list.Add(seq);
        }
        Step(seq);
        return seq;
    }

    /// <summary>A sequence without an owner, for engine and static game code.</summary>
    public Sequence Start(IEnumerator routine) => Start(null, routine);

    public void Stop(Sequence seq)
    {
        if (seq.IsDone) return;
        // Only a flag: the entry stays queued until ResumeBatch skips it, and a routine that stops
        // itself still runs on to its next yield.
        seq.IsStopped = true;
    }

    public void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var s in list) s.IsStopped = true;
        byOwner.Remove(owner);
    }

    public void ResumeFrame() => Resume(ref frame, ref frameSpare, true);
    public void ResumeFixed() => Resume(ref fixedStep, ref fixedSpare, false);
    public void ResumeEndOfFrame() => Resume(ref endOfFrame, ref endOfFrameSpare, false);

    private void Resume(ref List<Sequence> list, ref List<Sequence> spare, bool checkConditions)
    {
        if (list.Count == 0) return;
        // Sequences that queue again during the pass go into the swapped-in list, so the batch is
        // not changed while it is enumerated and a repeated fixed-step wait lasts until the next
        // pass.
        var batch = list;
        list = spare;
        spare = null!;
        try
        {
            ResumeBatch(batch, ref list, checkConditions);
        }
        finally
        {
            batch.Clear();
            spare = batch;
        }
    }

    private void ResumeBatch(List<Sequence> batch, ref List<Sequence> list, bool checkConditions)
    {
        double now = Time.time;
        foreach (var seq in batch)
        {
            if (!seq.IsRunning) continue;
            // Marking it stopped, not just dropping it, releases sequences that wait for this one.
            if (seq.owner is not null && !seq.owner.IsAlive) { seq.IsStopped = true; continue; }
            if (checkConditions)
            {
                // Queued in frame 10 by a fixed step, it is put back by frame 10's ResumeFrame and
                // can run in frame 11.
                if (seq.queuedFrame == Time.frameCount) { list.Add(seq); continue; }
                // The tolerance absorbs rounding: due at 2.0, it resumes at 1.9999995 rather than
                // a frame late.
                if (seq.resumeAt > now + 1e-6) { list.Add(seq); continue; }
                if (seq.until is not null)
                {
                    bool ok;
                    try { ok = seq.until(); }
                    catch (Exception e) { Fail(seq, e); continue; }
                    if (!ok) { list.Add(seq); continue; }
                }
            }
            seq.resumeAt = 0;
            // QueueFrame does not reset the condition, so a plain yield after a WaitUntil would
            // otherwise be held by the old one.
            seq.until = null;
            Step(seq);
        }
    }

    private void QueueFrame(Sequence seq)
    {
        seq.queuedFrame = Time.frameCount;
        frame.Add(seq);
    }

    private void Step(Sequence seq)
    {
        while (seq.IsRunning)
        {
            // Checked on every turn, because the routine's own last step may have ended its owner.
            if (seq.owner is not null && !seq.owner.IsAlive) { seq.IsStopped = true; return; }
            var top = seq.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(seq, e); return; }
            if (!more)
            {
                // The routine below on the stack carries on in this same call, so finishing a
                // nested one costs no frame.
                seq.stack.Pop();
                if (seq.stack.Count == 0) { seq.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    QueueFrame(seq);
                    return;
                case WaitForSeconds w:
                    seq.resumeAt = Time.time + w.seconds;
                    // A zero wait still yields to the next frame.
                    if (w.seconds <= 0) seq.resumeAt = 0;
                    QueueFrame(seq);
                    return;
                case WaitForEndOfFrame:
                    // No frame stamp here or for fixed steps, so either may resume within the
                    // frame it yielded in.
                    endOfFrame.Add(seq);
                    return;
                case WaitForFixedUpdate:
                    fixedStep.Add(seq);
                    return;
                case WaitUntil u:
                    if (SafeCheck(seq, u.condition, out var ok) && ok) continue;
                    // Reached when the condition was not met, or when it threw and Fail has
                    // already stopped the sequence, which must not be queued.
                    if (!seq.IsRunning) return;
                    seq.until = u.condition;
                    QueueFrame(seq);
                    return;
                case WaitWhile w2:
                    if (SafeCheck(seq, w2.condition, out var holds) && !holds) continue;
                    if (!seq.IsRunning) return;
                    seq.until = Negated(w2.condition);
                    QueueFrame(seq);
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    // Polled in the frame phase; a stopped or failed sequence counts as ended, so
                    // the waiter is not left hanging.
                    seq.until = Ended(other);
                    QueueFrame(seq);
                    return;
                case IEnumerator nested:
                    seq.stack.Push(nested);
                    continue;
                default:
                    // An unrecognised yield value waits one frame, like null.
                    QueueFrame(seq);
                    return;
            }
        }
    }

    // Closures made in helpers: captured inside the switch they would be allocated on every step.
    private static Func<bool> Negated(Func<bool> condition) => () => !condition();
    private static Func<bool> Ended(Sequence other) => () => !other.IsRunning;

    /// <summary>
    /// Returns whether the condition ran without throwing; its answer is in result.
    /// </summary>
    private static bool SafeCheck(Sequence seq, Func<bool> condition, out bool result)
    {
        try { result = condition(); return true; }
        catch (Exception e) { Fail(seq, e); result = false; return false; }
    }

    private static void Fail(Sequence seq, Exception e)
    {
        // Stops the whole stack, so an outer routine cannot catch a nested one's exception.
        seq.IsStopped = true;
        // A fault in one sequence must not take the game down; it is logged with its owner.
        Log.Error($"Sequence {seq.label} on {seq.owner?.ToString() ?? "(none)"} failed: {e}");
    }
}
