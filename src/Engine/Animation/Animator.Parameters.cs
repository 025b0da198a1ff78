/*
 * Stores the animator's parameter values and gives scripts typed access to them by name or integer
 * id. An accessor resolves its key through one of the Param overloads, which looks the key up in
 * the controller plan and passes the index to Checked for a type test. The resulting index selects
 * a slot in floats or ints; a result of -1 makes a setter do nothing and a getter return 0 or
 * false. The state machine reads the same two arrays when it tests transition conditions and
 * scales state speeds, so a value set here counts from its next step, and it clears the triggers a
 * transition uses.
 */
namespace Kestrune.Engine;

public sealed partial class Animator
{
    // Values by parameter index; bools and triggers are ints of 0 or 1.
    float[] floats = Array.Empty<float>();
    /// <summary>
    /// Shares its index with floats: a parameter's type decides which of the two arrays holds its
    /// value.
    /// </summary>
    int[] ints = Array.Empty<int>();

    public void SetFloat(string name, float value)
    {
        int i = Param(name, AnimatorControllerParameterType.Float, false);
        if (i >= 0) floats[i] = value;
    }

    public void SetFloat(int id, float value)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, false);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Float, false);
        return i >= 0 ? floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, false);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name, AnimatorControllerParameterType.Bool, false);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    public void SetBool(int id, bool value)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, false);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        // Passing true lets a trigger be read as a bool. SetBool passes false, so calling it on a
        // trigger warns and changes nothing.
        int i = Param(name, AnimatorControllerParameterType.Bool, true);
        return i >= 0 && ints[i] != 0;
    }

    public bool GetBool(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, true);
        return i >= 0 && ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name, AnimatorControllerParameterType.Int, false);
        if (i >= 0) ints[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, false);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Int, false);
        return i >= 0 ? ints[i] : 0;
    }

    public int GetInteger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, false);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 1;
    }

    public void SetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 0;
    }

    public void ResetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 0;
    }

    /// <summary>
    /// Returns the slot of a parameter, or -1 when there is no controller, the name is unknown or
    /// the type differs. Callers must test for -1 before indexing.
    /// </summary>
    int Param(string name, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        if (!EnsurePlan())
        {
            WarnNoController(name);
            return -1;
        }
        var p = plan!;
        // A null name has to be caught first, because a dictionary lookup with a null key throws;
        // it is then reported as an empty name.
        if (name is null || !p.paramByName.TryGetValue(name, out int i))
        {
            name ??= "";
            // The record of reported names sits on the controller, so animators that share a
            // controller share it too.
            if (AnimatorController.FirstReport(p.controller.warnedNames, name))
                Debug.LogWarning("Animator on '" + gameObject.name + "': parameter '" + name + "' does not exist in controller '" + p.controller.name + "'.", this);
            return -1;
        }
        return Checked(p, i, type, triggerAsBool);
    }

    /// <summary>
    /// Same contract as the overload by name, but the id is looked up among the parameter hashes,
    /// and unknown ids have their own record, warnedHashes.
    /// </summary>
    int Param(int id, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        if (!EnsurePlan())
        {
            WarnNoController("#" + id);
            return -1;
        }
        var p = plan!;
        if (!p.paramByHash.TryGetValue(id, out int i))
        {
            if (AnimatorController.FirstReport(p.controller.warnedHashes, id))
                Debug.LogWarning("Animator on '" + gameObject.name + "': no parameter has the id " + id + " in controller '" + p.controller.name + "'.", this);
            return -1;
        }
        return Checked(p, i, type, triggerAsBool);
    }

    /// <summary>
    /// Returns i unchanged when the declared type fits. Without this test a float accessor on an
    /// int parameter would quietly use the unrelated slot in floats.
    /// </summary>
    int Checked(ControllerPlan p, int i, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        var actual = p.paramTypes[i];
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        if (AnimatorController.FirstReport(p.controller.warnedNames, p.paramNames[i]))
            Debug.LogWarning("Animator on '" + gameObject.name + "': parameter '" + p.paramNames[i] + "' is a " + actual + ", not a " + type + ".", this);
        return -1;
    }

    void WarnNoController(string what)
    {
        // One flag covers parameters and state names alike, so only the first ignored call is
        // named in the log.
        if (warnedNoController) return;
        warnedNoController = true;
        Debug.LogWarning("Animator on '" + gameObject.name + "' has no controller; '" + what + "' and other parameters are ignored.", this);
    }
}
