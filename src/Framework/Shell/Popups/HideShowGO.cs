using Engine;

/// <summary>Hides an object when the back key goes down; it works apart from the popup controller, so one press can do both.</summary>
public class HideShowGO : Component
{
    public SceneObject? goToHideOnEscape;

    public void HideSceneObject(SceneObject go) => go.SetActive(false);
    public void ShowSceneObject(SceneObject go) => go.SetActive(true);
    public void HideGo() => goToHideOnEscape?.SetActive(false);
    public void ShowGO() => goToHideOnEscape?.SetActive(true);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && gameObject.activeInHierarchy && goToHideOnEscape is not null)
            goToHideOnEscape.SetActive(false);
    }
}
