using Tovik.Engine;

namespace Tovik;

/// <summary>The base of the developer test panel's components; its buttons call their operations.</summary>
public class UnitTestBase : Component
{
}
