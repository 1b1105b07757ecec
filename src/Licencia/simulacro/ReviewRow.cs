using Licencia.Engine;

namespace Licencia.mockexam;

/// <summary>The objects of one question's entry in the review.</summary>
public sealed record ReviewRow(SceneObject Row, TextLabel Verdict, SceneObject VerdictIcon, TextLabel Question, TextLabel Given, TextLabel GivenCaption, SceneObject GivenIcon, TextLabel Right, TextLabel RightCaption, SceneObject RightIcon, TextLabel Explanation, SceneObject Frame, SceneObject Picture);
