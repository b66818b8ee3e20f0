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
        // The objective shows as a growing part of the whole line, so that typing it makes one
        // string, not one a letter.
        var typing = new Typewriter(objectiveTextField!, lines);
        while (!typing.Done)
        {
            var c = typing.TypeNext();
            if (c == '.')
            {
                yield return Wait.Seconds(LetterPause);
            }

            yield return Wait.Seconds(LetterPause);
        }
    }
}
