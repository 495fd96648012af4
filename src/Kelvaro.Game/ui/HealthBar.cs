/// <summary>A bar whose fill object's horizontal scale shows a value as a share of a maximum.</summary>
public sealed class HealthBar : Behaviour
{
    private float maxHealth = 10;

    public void SetMaxHealth(float health) => maxHealth = health;

    /// <summary>Scale = value / maximum, never below 0 (and not limited above).</summary>
    public void SetCurrentHealth(float currentHealth)
    {
        float scale = currentHealth / maxHealth;
        if (scale < 0) scale = 0;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale, s.Y, s.Z);
    }
}
