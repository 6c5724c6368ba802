/*
 * Extends the saved profile with a list of recipe levels and carries that list through copying,
 * repair after loading and upgrading.
 */
namespace Murkhollow;

/// <summary>Second version of the profile: adds recipe upgrade levels.</summary>
[Serializable]
public class Account1 : Account
{
    public List<StrIntPair> _recipeLevel = new List<StrIntPair>();

    public Account1()
    {
    }

    /// <summary>
    /// The base constructor copies the source into this object. Field initialisers run before it,
    /// so the new empty list does not overwrite a copied one.
    /// </summary>
    public Account1(Account source)
        : base(source)
    {
    }

    protected internal Account1(bool newProfile)
        : base(newProfile)
    {
    }

    public override void Copy(Account other)
    {
        base.Copy(other);
        // A target of the first version has no such list and gets only the base fields.
        if (other is Account1 next)
        {
            next._recipeLevel = _recipeLevel;
        }
    }

    internal override void RepairAfterLoad()
    {
        base.RepairAfterLoad();
        _recipeLevel ??= new List<StrIntPair>();
    }

    public override Account Upgrade() => new Account2(this).Upgrade();

    /// <summary>The recipe's upgrade level, 0 when it was never upgraded.</summary>
    public int RecipeLevel(string recipe) => FindPair(_recipeLevel, recipe)?.val ?? 0;

    public void UpgradeRecipe(string recipe)
    {
        var entry = FindPair(_recipeLevel, recipe);
        if (entry != null)
        {
            entry.val += 1;
        }
        else
        {
            // No entry means level 0, so the first upgrade stores 1.
            _recipeLevel.Add(new StrIntPair(recipe, 1));
        }
    }
}
