namespace Tallyvale.Engine.UI;

/// <summary>Fades everything under it and switches its clicks on and off as one.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    public float Alpha { get => alpha; set { value = Mathf.Clamp01(value); if (alpha == value) return; alpha = value; Dirty(); } }
    /// <summary>False disables every button and input field under the group.</summary>
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; Dirty(); } }
    /// <summary>False lets the pointer pass through everything under the group.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts == value) return; blocksRaycasts = value; Dirty(); } }
    /// <summary>True makes this group ignore the groups above it.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (ignoreParentGroups == value) return; ignoreParentGroups = value; Dirty(); } }

    public override void OnEnable() => Dirty();
    public override void OnDisable() => Dirty();

    private void Dirty() => (Transform as RectTransform)?.MarkCanvasDirty();

    /// <summary>Whether the groups on and above this transform allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
