using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

/// <summary>Types the level's objective into the text on its own object, the first time that object is shown.</summary>
public sealed class ObjectivesText : Behaviour
{
    private const float LetterPause = 0.05f;

    private UiText? objectiveTextField;
    private string lines = "";

    /// <inheritdoc/>
    protected override void Start()
    {
        objectiveTextField = GetComponent<UiText>();
        var controller = GameManager.Instance;
        if (objectiveTextField is null || controller is null)
        {
            Debug.Log("ObjectivesText on " + GameObject.Name + " needs a UiText on its object and a GameManager in the scene; no objective typed");
            return;
        }

        lines = controller.Objectives[controller.levelIndex];
        StartRoutine(TypeLine());
    }

    /// <summary>Types the objective a letter at a time, lingering a little after each full stop.</summary>
    public IEnumerator TypeLine()
    {
        // Every stage of the text is made up front (a few kilobytes, once), so that typing it
        // allocates nothing in the frames it runs through.
        var field = objectiveTextField!;
        var shown = new string[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            shown[i] = string.Concat(field.Text, lines.AsSpan(0, i + 1));
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var c = lines[i];
            field.Text = shown[i];
            if (c == '.')
            {
                yield return Wait.Seconds(LetterPause);
            }

            yield return Wait.Seconds(LetterPause);
        }
    }
}
