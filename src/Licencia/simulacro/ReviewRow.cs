using Licencia.Engine;
using Licencia.situations;

namespace Licencia.mockexam;

/// <summary>The objects of one question's entry in the review: a sign in its frame, or a situation in its 3D view, and the mark of one left "Para revisar".</summary>
public sealed record ReviewRow(SceneObject Row, TextLabel Verdict, SceneObject VerdictIcon, TextLabel Question, TextLabel Given, TextLabel GivenCaption, SceneObject GivenIcon, TextLabel Right, TextLabel RightCaption, SceneObject RightIcon, TextLabel Explanation, SceneObject Frame, SceneObject Picture, SituationCard Situation, SceneObject MarkBadge, TextLabel MarkWord);
