using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>The answer-button shuffle that the exam and the sign quiz share: one attempt per call.</summary>
public static class AnswerShuffle
{
    /// <summary>
    /// Draws a home place from 1 to 4 for each of the four buttons, in order. Only when the four
    /// draws differ are the buttons moved (each to the place it drew) and true returned.
    /// </summary>
    public static bool Attempt(RandomSource random, ref int a1, ref int a2, ref int a3, ref int a4,
        SceneObject b1, SceneObject b2, SceneObject b3, SceneObject b4,
        Vector3 home1, Vector3 home2, Vector3 home3, Vector3 home4)
    {
        ArgumentNullException.ThrowIfNull(random);
        a1 = random.Range(1, 5);
        a2 = random.Range(1, 5);
        a3 = random.Range(1, 5);
        a4 = random.Range(1, 5);
        if (a1 == a2 || a1 == a3 || a1 == a4 || a2 == a3 || a2 == a4 || a3 == a4) return false;
        b1.Position = Home(a1, home1, home2, home3, home4);
        b2.Position = Home(a2, home1, home2, home3, home4);
        b3.Position = Home(a3, home1, home2, home3, home4);
        b4.Position = Home(a4, home1, home2, home3, home4);
        return true;
    }

    private static Vector3 Home(int place, Vector3 h1, Vector3 h2, Vector3 h3, Vector3 h4) => place switch
    {
        1 => h1,
        2 => h2,
        3 => h3,
        _ => h4,
    };
}
