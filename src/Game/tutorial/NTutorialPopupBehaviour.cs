/*
 * Names two behaviour values; a tutorial entry carries NT_Behaviour_2.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

public enum NTutorialPopupBehaviour
{
    NT_Behaviour_1 = 0,
    NT_Behaviour_2 = 1,
}
