/*
 * Lets a group of products be edited together through one set of shared fields. Init compares the
 * products and fills those fields along with a flag for each that differs, and the Apply methods
 * then push a chosen value to the whole group and drop its flag. Assigning a shared field directly
 * reaches no product. The asset class at the end wraps one group and publishes itself through a
 * static reference.
 */
using Engine;

/// <summary>
/// An editing aid that shows several products as one: each shared field holds the common value, or is marked
/// as differing (and cleared); applying a value writes it into every product.
/// </summary>
[Serializable]
public class MultipleProductObjects
{
    public List<ProductObject> products = new();
    public int inventory;
    public int sellAmmount;
    public bool isRenewable;
    public bool available;
    public int costAmmount;
    public bool defaultCurrency;
    public string? currency;
    public string? nameKey;
    public string? descriptionKey;
    /// <summary>
    /// These flags are what tells a cleared field from a real common value: a cost of 0 with its
    /// flag off means that every compared product costs 0.
    /// </summary>
    public bool multiple_inventory;
    public bool multiple_sellAmmount;
    public bool multiple_isRenewable;
    public bool multiple_available;
    public bool multiple_costAmmount;
    public bool multiple_defaultCurrency;
    public bool multiple_currency;
    public bool multiple_nameKey;
    public bool multiple_descriptionKey;
    /// <summary>
    /// Neither Init nor the Apply methods touch this list, so it keeps its content when the group
    /// is filled again.
    /// </summary>
    public List<int> stores = new();

    public MultipleProductObjects() { }

    public MultipleProductObjects(List<ProductObject> products) => Init(products);

    /// <summary>Takes the values of the first product and marks every field a later product differs in. The list must not be empty.</summary>
    public void Init(List<ProductObject> products)
    {
        // Both checks run before anything is assigned, so a refused list leaves the group as it
        // was.
        ArgumentNullException.ThrowIfNull(products);
        if (products.Count == 0) throw new ArgumentException("A group of products needs at least one product.", nameof(products));
        // The caller's list is kept, not copied: a product added to it later receives applied
        // values, but is not compared until Init runs again.
        this.products = products;
        var first = products[0];
        inventory = (int)first.inventory;
        sellAmmount = first.sellAmmount;
        isRenewable = first.isRenewable;
        available = first.available;
        costAmmount = first.costAmmount;
        defaultCurrency = first.defaultCurrency;
        currency = first.currency;
        nameKey = first.nameKey;
        descriptionKey = first.descriptionKey;
        // Cleared first because the loop skips fields already marked; a flag left from an earlier
        // group would otherwise hide the new values.
        multiple_inventory = multiple_sellAmmount = multiple_isRenewable = multiple_available = multiple_costAmmount = false;
        multiple_defaultCurrency = multiple_currency = multiple_nameKey = multiple_descriptionKey = false;

        for (int i = 1; i < products.Count; i++)
        {
            var p = products[i];
            // Once marked, a field no longer holds the first product's value, so the guard stops
            // comparing it. Costs of 5, 7 and 5 are marked at the second product and end as 0 with
            // the flag on.
            if (!multiple_inventory && (int)p.inventory != inventory) { multiple_inventory = true; inventory = 0; }
            if (!multiple_sellAmmount && p.sellAmmount != sellAmmount) { multiple_sellAmmount = true; sellAmmount = 0; }
            if (!multiple_isRenewable && p.isRenewable != isRenewable) { multiple_isRenewable = true; isRenewable = false; }
            if (!multiple_available && p.available != available) { multiple_available = true; available = false; }
            if (!multiple_costAmmount && p.costAmmount != costAmmount) { multiple_costAmmount = true; costAmmount = 0; }
            if (!multiple_defaultCurrency && p.defaultCurrency != defaultCurrency) { multiple_defaultCurrency = true; defaultCurrency = false; }
            if (!multiple_currency && p.currency != currency) { multiple_currency = true; currency = null; }
            if (!multiple_nameKey && p.nameKey != nameKey) { multiple_nameKey = true; nameKey = null; }
            if (!multiple_descriptionKey && p.descriptionKey != descriptionKey) { multiple_descriptionKey = true; descriptionKey = null; }
        }
    }

    /// <summary>
    /// Each Apply method writes the shared field and every product, then clears the flag because
    /// the products now agree. After sale prices of 3 and 8, applying 4 leaves both at 4. With no
    /// products only the shared field and flag change.
    /// </summary>
    public void ApplySellAmmountChanges(int value) { sellAmmount = value; foreach (var p in products) p.sellAmmount = value; multiple_sellAmmount = false; }
    public void ApplyIsRenewableChanges(bool value) { isRenewable = value; foreach (var p in products) p.isRenewable = value; multiple_isRenewable = false; }
    public void ApplyAvailableChanges(bool value) { available = value; foreach (var p in products) p.available = value; multiple_available = false; }
    public void ApplyCostAmmountChanges(int value) { costAmmount = value; foreach (var p in products) p.costAmmount = value; multiple_costAmmount = false; }
    /// <summary>
    /// Turning this on leaves each product's currency text in place, but CurrencyOf ignores it
    /// until it is turned off again.
    /// </summary>
    public void ApplyDefaultCurrencyChanges(bool value) { defaultCurrency = value; foreach (var p in products) p.defaultCurrency = value; multiple_defaultCurrency = false; }
    public void ApplyCurrencyChanges(string value) { currency = value; foreach (var p in products) p.currency = value; multiple_currency = false; }
    public void ApplyNameKeyChanges(string value) { nameKey = value; foreach (var p in products) p.nameKey = value; multiple_nameKey = false; }
    public void ApplyDescriptionKeyChanges(string value) { descriptionKey = value; foreach (var p in products) p.descriptionKey = value; multiple_descriptionKey = false; }
    /// <summary>
    /// Only the inventory type changes and inventoryId stays, so a product with id 4 moved to 2
    /// then stands for item 4 of the Currency inventory.
    /// </summary>
    public void ApplyInventoryChanges(int value) { inventory = value; foreach (var p in products) p.inventory = (eInventoryType)value; multiple_inventory = false; }
}

/// <summary>A data asset holding one product group; the last one made is the one the editor works on.</summary>
public class MultipleProductObjectsBase : DataAsset
{
    /// <summary>
    /// Null until the first asset is constructed.
    /// </summary>
    public static MultipleProductObjectsBase? instance;

    public MultipleProductObjects data = new();

    /// <summary>
    /// Construction alone replaces the reference, so creating another asset redirects whoever reads
    /// instance afterwards.
    /// </summary>
    public MultipleProductObjectsBase() => instance = this;
}
