/*
 * Checks that TypeLookup finds types by current and former full name, and that a remembered miss
 * does not hide a type whose assembly loads later.
 */
using Halcyne.Utility;

namespace Halcyne.Tests.Utility;

/// <summary>
/// No type is declared under this old name, so the attribute is the sole route from it to
/// LookupTarget.
/// </summary>
[FormerTypeName("Halcyne.Tests.Retired.OldLookupTarget")]
public sealed class LookupTarget;

public class TypeLookupTests
{
    [Fact]
    public void Finds_by_full_and_former_name_and_sees_assemblies_that_load_after_a_miss()
    {
        for (int round = 0; round < 2; round++) // the second round answers from what the first remembered
        {
            Assert.Same(typeof(LookupTarget), TypeLookup.FindType("Halcyne.Tests.Utility.LookupTarget"));
            Assert.Same(typeof(LookupTarget), TypeLookup.FindType("Halcyne.Tests.Retired.OldLookupTarget"));
            Assert.Null(TypeLookup.FindType("Halcyne.Tests.Retired.NeverDeclared"));
            Assert.Null(TypeLookup.FindType(" "));
        }

        const string name = "System.Formats.Tar.TarReader";
        // The miss can be asserted only while the assembly is absent, and something else in the
        // process may have loaded it already.
        if (!AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "System.Formats.Tar"))
            Assert.Null(TypeLookup.FindType(name));
        System.Reflection.Assembly.Load("System.Formats.Tar");
        Assert.Equal(name, TypeLookup.FindType(name)?.FullName);
    }
}
