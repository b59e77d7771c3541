/*
 * Asks for completion without arguments, so an implementer must reach its progress itself.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Level;

public interface ITargetCheck
{
    bool CheckTargetComplete();
}
