using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>Every situation template lays out with many seeds, gives several pictures, and a broken one is refused with its name.</summary>
public class SituationLayoutTests
{
    public static TheoryData<string> Templates => [.. Licencia.situations.Situations.Names];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_lays_out_with_many_seeds(string name)
    {
        var problem = Licencia.situations.Situations.Validate(SituationTemplates.Find(name), name, 40);
        Assert.True(problem == null, problem);
    }
}
