using System.Collections;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>A character waiting inside its bubble: it stirs now and then.</summary>
public sealed class cub_in_bubble : Component
{
    public TriggerAnim? anim;

    protected override void Start()
    {
        anim ??= GetComponent<TriggerAnim>() ?? AddComponent<TriggerAnim>();
        StartCoroutine(Idle());
    }

    private IEnumerator Idle()
    {
        while (true)
        {
            anim?.SetTrigger("idle");
            yield return new WaitForSeconds(GameRandom.Range(3, 12));
        }
    }
}
