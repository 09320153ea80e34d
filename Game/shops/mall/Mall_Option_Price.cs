namespace Game.shops.mall;

/// <summary>
/// The price tier of a mall bundle, in three rows of eight: the tier alone decides the store product a bundle
/// is bought as and the amount added to the purchase total (the number in its name). The rows are not bound
/// to the mall's pages: any page may hold a bundle of any tier.
/// </summary>
public enum Mall_Option_Price
{
    vyr_mall_35,
    vyr_mall_69,
    vyr_mall_179,
    vyr_mall_349,
    vyr_mall_549,
    vyr_mall_729,
    vyr_mall_1800,
    vyr_mall_3500,
    vyr_mall_week_35,
    vyr_mall_week_69,
    vyr_mall_week_179,
    vyr_mall_week_349,
    vyr_mall_week_549,
    vyr_mall_week_729,
    vyr_mall_week_1800,
    vyr_mall_week_3500,
    vyr_mall_resell_35,
    vyr_mall_resell_69,
    vyr_mall_resell_179,
    vyr_mall_resell_349,
    vyr_mall_resell_549,
    vyr_mall_resell_729,
    vyr_mall_resell_1800,
    vyr_mall_resell_3500,
}
