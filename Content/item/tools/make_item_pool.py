#!/usr/bin/env python3
"""Writes Content/item/ItemPool.json, the item catalogue, from the tables below.

The catalogue is kept here: edit the tables and run `python3 Content/item/tools/make_item_pool.py`.
Texts are in the nine interface languages, in this order:
English, Thai, French, Spanish, Russian, Korean, Japanese, Chinese, Vietnamese.
"""
import json
import math
import os

LANGS = 9
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "ItemPool.json")

# Words that the game finds inside item codes; a code may hold one only when it belongs to that group.
CODE_MARKS = ["CYSTAL", "UPSTONE", "BAIT", "IRON", "CARD"]


def texts(*values):
    assert len(values) == LANGS, values
    assert all(values), values
    return list(values)


# How a modifier (a material, a costume set) and a noun make a name, per language.
PATTERN = ["{m} {n}", "{n}{m}", "{n} {m}", "{n} {m}", "{n} {m}", "{m} {n}", "{m}の{n}", "{m}{n}", "{n} {m}"]


def compose(modifier, noun):
    return [PATTERN[i].format(m=modifier[i], n=noun[i]) for i in range(LANGS)]


def fill(template, **parts):
    return [template[i].format(**{k: v[i] for k, v in parts.items()}) for i in range(LANGS)]


def numbered(template, n):
    return [t.format(n=n) for t in template]


# ---------------------------------------------------------------------------------------------------
# Equipment: 20 tiers across the player levels 1 to 350. The item level is the tier (the level plate of a
# slot reads it); the requirement row carries the player level.

TIERS = [
    # required player level, material name
    (1, texts("Wooden", "ไม้", "en bois", "de madera", "из дерева", "나무", "木", "木", "gỗ")),
    (5, texts("Copper", "ทองแดง", "en cuivre", "de cobre", "из меди", "구리", "銅", "铜", "đồng")),
    (10, texts("Bronze", "สำริด", "en bronze", "de bronce", "из бронзы", "청동", "青銅", "青铜", "đồng thau")),
    (20, texts("Iron", "เหล็ก", "en fer", "de hierro", "из железа", "철", "鉄", "铁", "sắt")),
    (30, texts("Steel", "เหล็กกล้า", "en acier", "de acero", "из стали", "강철", "鋼", "钢", "thép")),
    (40, texts("Silver", "เงิน", "en argent", "de plata", "из серебра", "은", "銀", "银", "bạc")),
    (55, texts("Golden", "ทองคำ", "en or", "de oro", "из золота", "황금", "黄金", "黄金", "vàng")),
    (70, texts("Crystal", "คริสตัล", "de cristal", "de cristal", "из хрусталя", "수정", "水晶", "水晶", "pha lê")),
    (85, texts("Mithril", "มิทริล", "en mithril", "de mithril", "из мифрила", "미스릴", "ミスリル", "秘银", "mithril")),
    (100, texts("Obsidian", "ออบซิเดียน", "d'obsidienne", "de obsidiana", "из обсидиана", "흑요석", "黒曜石", "黑曜石", "hắc diện thạch")),
    (120, texts("Moonlight", "แสงจันทร์", "du clair de lune", "de luz lunar", "лунного света", "월광", "月光", "月光", "ánh trăng")),
    (140, texts("Sunfire", "สุริยะ", "solaire", "solar", "солнца", "태양", "太陽", "烈阳", "mặt trời")),
    (160, texts("Storm", "พายุ", "de la tempête", "de la tormenta", "бури", "폭풍", "嵐", "风暴", "bão tố")),
    (180, texts("Flame", "เพลิง", "des flammes", "de llamas", "пламени", "화염", "炎", "烈焰", "hỏa diễm")),
    (200, texts("Frost", "น้ำแข็ง", "du givre", "de escarcha", "инея", "서리", "氷霜", "冰霜", "băng giá")),
    (230, texts("Shadow", "เงามืด", "de l'ombre", "de sombra", "тени", "그림자", "影", "暗影", "bóng tối")),
    (260, texts("Radiant", "แสงศักดิ์สิทธิ์", "de lumière", "de luz", "света", "광휘", "光輝", "圣光", "thánh quang")),
    (290, texts("Dragon", "มังกร", "du dragon", "del dragón", "дракона", "용", "竜", "龙鳞", "rồng")),
    (320, texts("Celestial", "สวรรค์", "céleste", "celestial", "небес", "천상", "天界", "天界", "thiên giới")),
    (350, texts("Eternal", "นิรันดร์", "de l'éternité", "de la eternidad", "вечности", "영원의", "永遠", "永恒之", "vĩnh hằng")),
]

CLASSES = {
    "Sword": texts("Sword", "นักดาบ", "Épéiste", "Espadachín", "Мечник", "검사", "剣士", "剑士", "Kiếm sĩ"),
    "Knight": texts("Knight", "อัศวิน", "Chevalier", "Caballero", "Рыцарь", "기사", "騎士", "骑士", "Hiệp sĩ"),
    "Archer": texts("Archer", "นักธนู", "Archer", "Arquero", "Лучник", "궁수", "弓使い", "弓箭手", "Cung thủ"),
    "Mage": texts("Mage", "นักเวท", "Mage", "Mago", "Маг", "마법사", "魔法使い", "法师", "Pháp sư"),
}
CLASS_LETTER = {"Sword": "S", "Knight": "K", "Archer": "B", "Mage": "M"}
ATTACK_RANGE = {"Sword": 0.5, "Knight": 0.5, "Archer": 5.0, "Mage": 4.5}

MAIN_WEAPON_TEXT = texts(
    "The main weapon of the {c} class.", "อาวุธหลักของอาชีพ{c}", "L'arme principale de la classe {c}.",
    "El arma principal de la clase {c}.", "Основное оружие класса «{c}».", "{c} 직업의 주 무기입니다.",
    "{c}クラスのメイン武器。", "{c}职业的主武器。", "Vũ khí chính của lớp {c}.")
SUB_WEAPON_TEXT = texts(
    "The off-hand weapon of the {c} class.", "อาวุธรองของอาชีพ{c}", "L'arme secondaire de la classe {c}.",
    "El arma secundaria de la clase {c}.", "Второе оружие класса «{c}».", "{c} 직업의 보조 무기입니다.",
    "{c}クラスのサブ武器。", "{c}职业的副武器。", "Vũ khí phụ của lớp {c}.")


def power(tier):
    """The stat scale of a tier: about x1.3 a tier, 10 at tier 1."""
    return 10 * 1.3 ** (tier - 1)


def row(stat_id, value, status_type):
    return {"id": stat_id, "value": int(round(value)), "statusType": status_type}


# kind: (code letter, wear type, noun, description, option pool, stat rows of a tier)
WEAPONS = {
    "Sword": (texts("Sword", "ดาบ", "Épée", "Espada", "Меч", "검", "剣", "剑", "Kiếm"),
              lambda t, p: [row("attack", p, "ATK")]),
    "Knight": (texts("Lance", "ทวน", "Lance", "Lanza", "Копьё", "창", "槍", "长枪", "Thương"),
               lambda t, p: [row("attack", 0.8 * p, "ATK"), row("defend", 0.3 * p, "DEF")]),
    "Archer": (texts("Bow", "ธนู", "Arc", "Arco", "Лук", "활", "弓", "弓", "Cung"),
               lambda t, p: [row("attack", 0.9 * p, "ATK"), row("criChance", 1 + t // 4, "CRC")]),
    "Mage": (texts("Staff", "คทา", "Bâton", "Báculo", "Посох", "지팡이", "杖", "法杖", "Trượng"),
             lambda t, p: [row("spellPower", 1.1 * p, "SPP")]),
}
SUB_WEAPONS = {
    "Sword": (texts("Dagger", "มีดสั้น", "Dague", "Daga", "Кинжал", "단검", "短剣", "匕首", "Dao găm"),
              lambda t, p: [row("attack", 0.4 * p, "ATK"), row("criDamage", 5 + t, "CRD")]),
    "Knight": (texts("Shield", "โล่", "Bouclier", "Escudo", "Щит", "방패", "盾", "盾", "Khiên"),
               lambda t, p: [row("defend", 0.5 * p, "DEF"), row("maxHp", 4 * p, "MHP")]),
    "Archer": (texts("Quiver", "กระบอกลูกธนู", "Carquois", "Carcaj", "Колчан", "화살통", "矢筒", "箭袋", "Ống tên"),
               lambda t, p: [row("attack", 0.4 * p, "ATK"), row("attackSpeed", 2 + t // 2, "ATS")]),
    "Mage": (texts("Orb", "ลูกแก้ว", "Orbe", "Orbe", "Сфера", "오브", "宝珠", "宝珠", "Quả cầu"),
             lambda t, p: [row("spellPower", 0.5 * p, "SPP"), row("cooldown", 1 + t // 5, "COO")]),
}
SUITS = {
    "Defend": ("AD", texts("Armor", "เกราะ", "Armure", "Armadura", "Доспех", "갑옷", "鎧", "铠甲", "Giáp"),
               texts("Heavy armour that raises defence and HP.", "ชุดเกราะหนักที่เพิ่มพลังป้องกันและ HP",
                     "Armure lourde qui augmente la défense et les PV.", "Armadura pesada que aumenta la defensa y los PV.",
                     "Тяжёлые доспехи: больше защиты и здоровья.", "방어력과 HP를 높여 주는 중갑입니다.",
                     "防御力とHPを高める重鎧。", "提升防御和生命值的重甲。", "Giáp nặng tăng phòng thủ và HP."),
               lambda t, p: [row("defend", 0.6 * p, "DEF"), row("maxHp", 5 * p, "MHP")]),
    "Dodge": ("AE", texts("Vest", "เสื้อกั๊ก", "Veste", "Chaleco", "Жилет", "조끼", "ベスト", "背心", "Áo giáp nhẹ"),
              texts("Light gear that helps you dodge attacks.", "ชุดเบาที่ช่วยให้หลบการโจมตี",
                    "Équipement léger qui aide à esquiver.", "Equipo ligero que ayuda a esquivar.",
                    "Лёгкая одежда для уклонения от ударов.", "공격 회피를 돕는 경장비입니다.",
                    "攻撃をかわしやすくする軽装。", "有助于闪避攻击的轻装。", "Trang bị nhẹ giúp né đòn."),
              lambda t, p: [row("defend", 0.3 * p, "DEF"), row("dodge", 1 + t // 3, "DOD")]),
    "Hp": ("AH", texts("Robe", "เสื้อคลุม", "Robe", "Túnica", "Мантия", "로브", "ローブ", "长袍", "Áo choàng"),
           texts("A robe that greatly raises HP.", "เสื้อคลุมที่เพิ่ม HP อย่างมาก", "Une robe qui augmente fortement les PV.",
                 "Una túnica que aumenta mucho los PV.", "Мантия, сильно повышающая здоровье.", "HP를 크게 높여 주는 로브입니다.",
                 "HPを大きく高めるローブ。", "大幅提升生命值的长袍。", "Áo choàng tăng mạnh HP."),
           lambda t, p: [row("maxHp", 10 * p, "MHP")]),
    "Hpregen": ("AR", texts("Cloak", "ผ้าคลุม", "Cape", "Capa", "Плащ", "망토", "マント", "斗篷", "Áo khoác"),
                texts("A cloak that restores HP over time.", "ผ้าคลุมที่ฟื้นฟู HP อย่างต่อเนื่อง",
                      "Une cape qui rend des PV au fil du temps.", "Una capa que recupera PV con el tiempo.",
                      "Плащ, постепенно восстанавливающий здоровье.", "시간이 지나면 HP를 회복시키는 망토입니다.",
                      "時間とともにHPを回復するマント。", "随时间恢复生命值的斗篷。", "Áo khoác hồi HP theo thời gian."),
                lambda t, p: [row("maxHp", 4 * p, "MHP"), row("hpRegen", 0.2 * p, "HPR")]),
}
ACCESSORIES = {
    "Earring": ("ER", texts("Earring", "ต่างหู", "Boucle d'oreille", "Pendiente", "Серьга", "귀걸이", "イヤリング", "耳环", "Bông tai"),
                texts("An earring that sharpens your strikes.", "ต่างหูที่ทำให้การโจมตีคมขึ้น",
                      "Une boucle d'oreille qui affûte vos coups.", "Un pendiente que afila tus golpes.",
                      "Серьга, делающая удары точнее.", "공격을 날카롭게 해 주는 귀걸이입니다.",
                      "攻撃を鋭くするイヤリング。", "让攻击更锋利的耳环。", "Bông tai giúp đòn đánh sắc bén hơn."),
                lambda t, p: [row("attack", 0.3 * p, "ATK"), row("criChance", 1 + t // 5, "CRC")]),
    "Necklace": ("NK", texts("Necklace", "สร้อยคอ", "Collier", "Collar", "Ожерелье", "목걸이", "ネックレス", "项链", "Dây chuyền"),
                 texts("A necklace that strengthens body and magic.", "สร้อยคอที่เสริมร่างกายและเวทมนตร์",
                       "Un collier qui renforce le corps et la magie.", "Un collar que fortalece el cuerpo y la magia.",
                       "Ожерелье, укрепляющее тело и магию.", "몸과 마력을 강화하는 목걸이입니다.",
                       "体と魔力を強めるネックレス。", "强化身体与魔力的项链。", "Dây chuyền tăng cường thể chất và phép thuật."),
                 lambda t, p: [row("maxHp", 3 * p, "MHP"), row("spellPower", 0.3 * p, "SPP")]),
    "Ring": ("RG", texts("Ring", "แหวน", "Anneau", "Anillo", "Кольцо", "반지", "指輪", "戒指", "Nhẫn"),
             texts("A ring that adds attack, defence and penetration.", "แหวนที่เพิ่มพลังโจมตี ป้องกัน และการเจาะเกราะ",
                   "Un anneau qui ajoute attaque, défense et pénétration.", "Un anillo que añade ataque, defensa y penetración.",
                   "Кольцо: атака, защита и пробивание.", "공격력, 방어력, 관통력을 더해 주는 반지입니다.",
                   "攻撃・防御・貫通を高める指輪。", "增加攻击、防御和穿透的戒指。", "Nhẫn tăng tấn công, phòng thủ và xuyên giáp."),
             lambda t, p: [row("attack", 0.2 * p, "ATK"), row("defend", 0.2 * p, "DEF"), row("penetration", 1 + t // 2, "PEN")]),
}


def line(stat_id, status_type, stars, percent=False, mul_level=1.0):
    return {"id": stat_id, "statusType": status_type, "isPercent": percent, "mul_star": 1.0, "mul_level": mul_level, "stars": stars}


ATTRIBUTES = [line("STR", "STR", [1, 2, 3, 4]), line("AGI", "AGI", [1, 2, 3, 4]), line("INT", "INT", [1, 2, 3, 4])]
OPTION_POOLS = {
    "weapon": [
        line("attack", "ATK", [1, 2, 3, 4], mul_level=3.0),
        line("spellPower", "SPP", [1, 2, 3, 4], mul_level=3.0),
        line("criChance", "CRC", [0.5, 1, 1.5, 2]),
        line("criDamage", "CRD", [2, 4, 6, 8]),
        line("attackSpeed", "ATS", [1, 2, 3, 4]),
        line("accuracy", "ACC", [1, 2, 3, 4]),
        line("penetration", "PEN", [1, 2, 3, 4]),
        line("attack", "P_ATK", [1, 2, 3, 5], percent=True),
        line("spellPower", "P_SPP", [1, 2, 3, 5], percent=True),
    ] + ATTRIBUTES,
    "armor": [
        line("maxHp", "MHP", [1, 2, 3, 4], mul_level=20.0),
        line("defend", "DEF", [1, 2, 3, 4], mul_level=2.0),
        line("hpRegen", "HPR", [1, 2, 3, 4]),
        line("dodge", "DOD", [0.5, 1, 1.5, 2]),
        line("maxHp", "P_MHP", [1, 2, 3, 5], percent=True),
        line("defend", "P_DEF", [1, 2, 3, 5], percent=True),
        line("hpRegen", "P_HPR", [1, 2, 3, 5], percent=True),
    ] + ATTRIBUTES,
    "accessory": [
        line("attack", "ATK", [1, 2, 3, 4], mul_level=2.0),
        line("spellPower", "SPP", [1, 2, 3, 4], mul_level=2.0),
        line("maxHp", "MHP", [1, 2, 3, 4], mul_level=10.0),
        line("criChance", "CRC", [0.5, 1, 1.5, 2]),
        line("criDamage", "CRD", [2, 4, 6, 8]),
        line("cooldown", "COO", [0.5, 1, 1.5, 2]),
        line("accuracy", "ACC", [1, 2, 3, 4]),
        line("penetration", "PEN", [1, 2, 3, 4]),
        line("accuracy", "P_ACC", [1, 2, 3, 5], percent=True),
        line("penetration", "P_PEN", [1, 2, 3, 5], percent=True),
    ] + ATTRIBUTES,
}

items = []


def add(code, name, detail, **fields):
    entry = {"itemCode": code, "itemIcon": "Icon/" + code, "itemName": name, "itemDetail": detail}
    entry.update(fields)
    items.append(entry)
    return entry


def equipment_chain(prefix, noun, detail, wear, pool, stats, weapon_class="None", suit_type="Defend", attack_range=None, looks=True):
    for t, (level, material) in enumerate(TIERS, start=1):
        code = "%s%04d" % (prefix, t)
        p = power(t)
        fields = dict(
            itemLevel=t, wearable=True, canCraft=t < len(TIERS), wearableType=wear, weaponClass=weapon_class,
            suitType=suit_type, itemOption=pool, cost_coin=int(round(30 * 1.5 ** (t - 1), -1 if t > 2 else 0)),
            requirementList=[{"id": "Level", "value": level}], statusList=stats(t, p),
        )
        if t < len(TIERS):
            fields["nextLevel"] = "%s%04d" % (prefix, t + 1)
        if attack_range is not None:
            fields["attackRange"] = attack_range
        if looks:
            fields["suitDataList"] = ["Look/" + code]
        add(code, compose(material, noun), detail, **fields)


for cls, class_name in CLASSES.items():
    noun, stats = WEAPONS[cls]
    equipment_chain(CLASS_LETTER[cls] + "M", noun, fill(MAIN_WEAPON_TEXT, c=class_name), "Weapon", "weapon", stats,
                    weapon_class=cls, attack_range=ATTACK_RANGE[cls])
    noun, stats = SUB_WEAPONS[cls]
    equipment_chain(CLASS_LETTER[cls] + "S", noun, fill(SUB_WEAPON_TEXT, c=class_name), "Sub_Weapon", "weapon", stats,
                    weapon_class=cls)
for suit_type, (prefix, noun, detail, stats) in SUITS.items():
    equipment_chain(prefix, noun, detail, "Suit", "armor", stats, suit_type=suit_type)
for wear, (prefix, noun, detail, stats) in ACCESSORIES.items():
    equipment_chain(prefix, noun, detail, wear, "accessory", stats, looks=False)

# ---------------------------------------------------------------------------------------------------
# Runes: six kinds in three grades (the three tables of the rune draw); three of a grade craft the next.

RUNE_NAME = texts("{k} Rune {g}", "รูน{k} {g}", "Rune de {k} {g}", "Runa de {k} {g}", "Руна {k} {g}",
                  "{k}의 룬 {g}", "{k}のルーン {g}", "{k}符文 {g}", "Rune {k} {g}")
RUNE_TEXT = texts("A rune that strengthens its wearer. Three of one grade make the next grade.",
                  "รูนที่เสริมพลังให้ผู้สวมใส่ รวมสามชิ้นระดับเดียวกันเพื่อได้ระดับถัดไป",
                  "Une rune qui renforce son porteur. Trois d'un rang donnent le rang suivant.",
                  "Una runa que fortalece a quien la lleva. Tres de un grado dan el siguiente.",
                  "Руна усиливает владельца. Три руны одного ранга дают руну следующего.",
                  "착용자를 강화하는 룬입니다. 같은 등급 3개로 다음 등급을 만듭니다.",
                  "装備者を強化するルーン。同じ等級3つで次の等級になる。",
                  "强化佩戴者的符文。三个同级符文可合成下一级。",
                  "Rune cường hóa người đeo. Ba rune cùng cấp tạo ra cấp tiếp theo.")
RUNES = [
    ("POW", texts("Power", "พลัง", "puissance", "poder", "силы", "힘", "力", "力量", "sức mạnh"), "attack", "ATK", [30, 120, 400]),
    ("WIS", texts("Wisdom", "ปัญญา", "sagesse", "sabiduría", "мудрости", "지혜", "知恵", "智慧", "trí tuệ"), "spellPower", "SPP", [30, 120, 400]),
    ("GRD", texts("Guard", "ปกป้อง", "protection", "protección", "защиты", "수호", "守護", "守护", "hộ vệ"), "defend", "DEF", [20, 80, 250]),
    ("LIF", texts("Life", "ชีวิต", "vie", "vida", "жизни", "생명", "生命", "生命", "sinh mệnh"), "maxHp", "MHP", [300, 1200, 4000]),
    ("FUR", texts("Fury", "โทสะ", "fureur", "furia", "ярости", "분노", "憤怒", "狂怒", "cuồng nộ"), "criDamage", "CRD", [5, 12, 25]),
    ("HST", texts("Haste", "ความเร็ว", "célérité", "celeridad", "скорости", "신속", "迅速", "迅捷", "tốc độ"), "attackSpeed", "ATS", [3, 7, 12]),
]
ROMAN = ["I", "II", "III", "IV", "V"]
for key, kind, stat_id, status_type, values in RUNES:
    for g in range(1, 4):
        fields = dict(itemLevel=g, wearable=True, wearableType="Rune", weaponClass="None", canUpgrade=False, canCraft=g < 3,
                      cost_coin=[600, 3000, 15000][g - 1], requirementList=[{"id": "Level", "value": [20, 80, 160][g - 1]}],
                      statusList=[row(stat_id, values[g - 1], status_type)])
        if g < 3:
            fields["nextLevel"] = "RUNE_%s%d" % (key, g + 1)
        add("RUNE_%s%d" % (key, g), fill(RUNE_NAME, k=kind, g=[ROMAN[g - 1]] * LANGS), RUNE_TEXT, **fields)

# ---------------------------------------------------------------------------------------------------
# Fashion: costume sets for the six pages of the costume shop, wigs, face decorations and auras. Weapon and
# off-hand skins carry one look per class, in the order Archer, Knight, Mage, Sword.

COSTUME_TEXT = texts("A costume piece: it changes your look and adds a small bonus.",
                     "ชิ้นส่วนชุดแฟชั่น เปลี่ยนรูปลักษณ์และเพิ่มโบนัสเล็กน้อย",
                     "Une pièce de costume : elle change votre apparence et donne un petit bonus.",
                     "Una pieza de disfraz: cambia tu aspecto y da una pequeña bonificación.",
                     "Часть костюма: меняет облик и даёт небольшой бонус.",
                     "코스튬 아이템: 외형을 바꾸고 작은 보너스를 줍니다.",
                     "コスチューム：見た目を変え、少しボーナスを与える。",
                     "时装部件：改变外观并提供少量加成。",
                     "Trang phục: thay đổi ngoại hình và tăng thêm một chút chỉ số.")
COSTUME_SETS = [
    ("PIRATE", texts("Pirate", "โจรสลัด", "de pirate", "de pirata", "пирата", "해적", "海賊", "海盗", "hải tặc")),
    ("SAMURAI", texts("Samurai", "ซามูไร", "de samouraï", "de samurái", "самурая", "사무라이", "侍", "武士", "samurai")),
    ("ANGEL", texts("Angel", "เทวดา", "d'ange", "de ángel", "ангела", "천사", "天使", "天使", "thiên thần")),
    ("DEMON", texts("Demon", "ปีศาจ", "de démon", "de demonio", "демона", "악마", "悪魔", "恶魔", "ác quỷ")),
    ("BEACH", texts("Beach", "ชายหาด", "de plage", "de playa", "для пляжа", "해변", "ビーチ", "海滩", "bãi biển")),
    ("WINTER", texts("Winter", "ฤดูหนาว", "d'hiver", "de invierno", "зимы", "겨울", "冬", "冬日", "mùa đông")),
]
COSTUME_PIECES = [
    # code prefix, wear type, noun, diamond price, stat rows, per-class looks
    ("HAT", "Fashion_Hat", texts("Hat", "หมวก", "Chapeau", "Sombrero", "Шляпа", "모자", "帽子", "帽", "Mũ"), 150,
     [row("maxHp", 100, "MHP")], False),
    ("MASK", "Fashion_Mask", texts("Mask", "หน้ากาก", "Masque", "Máscara", "Маска", "가면", "仮面", "面具", "Mặt nạ"), 120,
     [row("criChance", 1, "CRC")], False),
    ("FWEAPON", "Fashion_Weapon", texts("Weapon Skin", "สกินอาวุธ", "Apparence d'arme", "Aspecto de arma", "Облик оружия",
                                        "무기 스킨", "武器スキン", "武器外观", "Ngoại hình vũ khí"), 300,
     [row("attack", 20, "ATK"), row("spellPower", 20, "SPP")], True),
    ("FSUB", "Fashion_Sub_Weapon", texts("Off-hand Skin", "สกินอาวุธรอง", "Apparence d'arme secondaire", "Aspecto de arma secundaria",
                                         "Облик второго оружия", "보조 무기 스킨", "サブ武器スキン", "副武器外观", "Ngoại hình vũ khí phụ"), 250,
     [row("defend", 10, "DEF")], True),
    ("FSUIT", "Fashion_Suit", texts("Outfit", "ชุด", "Tenue", "Traje", "Наряд", "의상", "衣装", "套装", "Trang phục"), 300,
     [row("maxHp", 200, "MHP"), row("defend", 5, "DEF")], False),
    ("WING", "Fashion_Wing", texts("Wings", "ปีก", "Ailes", "Alas", "Крылья", "날개", "翼", "翅膀", "Đôi cánh"), 500,
     [row("attack", 30, "ATK"), row("spellPower", 30, "SPP")], False),
]
LOOK_CLASSES = ["Archer", "Knight", "Mage", "Sword"]


def fashion(code, name, detail, wear, diamonds, stats, per_class_looks=False):
    looks = ["Look/%s/%s" % (code, c) for c in LOOK_CLASSES] if per_class_looks else ["Look/" + code]
    add(code, name, detail, wearable=True, wearableType=wear, weaponClass="None", canUpgrade=False, isCoin=False,
        cost_diamond=diamonds, cost_coin=diamonds * 2, statusList=stats, suitDataList=looks)


for set_code, set_name in COSTUME_SETS:
    for piece, wear, noun, diamonds, stats, per_class in COSTUME_PIECES:
        fashion("%s_%s" % (piece, set_code), compose(set_name, noun), COSTUME_TEXT, wear, diamonds, stats, per_class)

WIG_TEXT = texts("A wig worn over your own hair.", "วิกผมที่สวมทับผมของคุณ", "Une perruque portée sur vos cheveux.",
                 "Una peluca que se lleva sobre tu pelo.", "Парик поверх собственных волос.", "내 머리 위에 쓰는 가발입니다.",
                 "自分の髪の上からかぶるウィッグ。", "戴在自己头发上的假发。", "Tóc giả đội lên tóc của bạn.")
WIGS = [
    texts("Long Braids Wig", "วิกผมเปียยาว", "Perruque à longues tresses", "Peluca de trenzas largas", "Парик с длинными косами",
          "긴 땋은 머리 가발", "ロングおさげのウィッグ", "长辫假发", "Tóc giả bím dài"),
    texts("Spiky Crest Wig", "วิกผมตั้งชัน", "Perruque hérissée", "Peluca de punta", "Парик с колючим гребнем",
          "삐죽 머리 가발", "ツンツン頭のウィッグ", "刺猬头假发", "Tóc giả dựng đứng"),
    texts("Twin Tails Wig", "วิกผมแกละ", "Perruque à couettes", "Peluca de dos coletas", "Парик с двумя хвостиками",
          "트윈테일 가발", "ツインテールのウィッグ", "双马尾假发", "Tóc giả hai bím"),
    texts("Silver Mane Wig", "วิกผมสีเงิน", "Perruque crinière d'argent", "Peluca de melena plateada", "Парик с серебряной гривой",
          "은빛 갈기 가발", "銀のたてがみのウィッグ", "银色鬃发假发", "Tóc giả bờm bạc"),
]
for i, name in enumerate(WIGS, start=1):
    fashion("WIG_%02d" % i, name, WIG_TEXT, "Fashion_Hair", 200, [row("maxHp", 150, "MHP")])

FACE_TEXT = texts("A decoration worn over your face.", "ของตกแต่งที่สวมทับใบหน้า", "Une décoration portée sur le visage.",
                  "Un adorno que se lleva sobre la cara.", "Украшение поверх лица.", "얼굴 위에 착용하는 장식입니다.",
                  "顔の上に着ける飾り。", "戴在脸上的装饰。", "Đồ trang trí đeo trên mặt.")
FACES = [
    texts("Cat Whiskers", "หนวดแมว", "Moustaches de chat", "Bigotes de gato", "Кошачьи усы", "고양이 수염", "ネコのヒゲ", "猫咪胡须", "Ria mèo"),
    texts("War Paint", "สีทาหน้านักรบ", "Peinture de guerre", "Pintura de guerra", "Боевая раскраска", "전투 페인트", "ウォーペイント", "战纹彩绘", "Vẽ mặt chiến binh"),
    texts("Star Sticker", "สติกเกอร์ดาว", "Autocollant étoile", "Pegatina de estrella", "Наклейка-звезда", "별 스티커", "星のシール", "星星贴纸", "Hình dán ngôi sao"),
]
for i, name in enumerate(FACES, start=1):
    fashion("FACE_%02d" % i, name, FACE_TEXT, "Fashion_Face", 120, [row("criDamage", 3, "CRD")])

AURA_TEXT = texts("An aura that glows around you.", "ออร่าที่เปล่งประกายรอบตัวคุณ", "Une aura qui brille autour de vous.",
                  "Un aura que brilla a tu alrededor.", "Аура, сияющая вокруг вас.", "주위에 빛나는 오라입니다.",
                  "あなたの周りに輝くオーラ。", "环绕你发光的光环。", "Hào quang tỏa sáng quanh bạn.")
AURAS = [
    ("FLAME", texts("Flame Aura", "ออร่าเพลิง", "Aura de flammes", "Aura de llamas", "Аура пламени", "화염 오라", "炎のオーラ", "烈焰光环", "Hào quang lửa")),
    ("FROST", texts("Frost Aura", "ออร่าน้ำแข็ง", "Aura de givre", "Aura de escarcha", "Аура инея", "서리 오라", "霜のオーラ", "冰霜光环", "Hào quang băng giá")),
    ("STAR", texts("Starlight Aura", "ออร่าแสงดาว", "Aura stellaire", "Aura estelar", "Звёздная аура", "별빛 오라", "星明かりのオーラ", "星光光环", "Hào quang tinh tú")),
]
for key, name in AURAS:
    fashion("AURA_" + key, name, AURA_TEXT, "Fashion_Rune", 400, [row("attack", 25, "ATK"), row("maxHp", 250, "MHP")])

# ---------------------------------------------------------------------------------------------------
# Usable items. Property formulas are arithmetic in LV (the player's level); descriptions show the result
# through [VALUE].


def stack(code, name, detail, **fields):
    base = dict(canStack=True)
    base.update(fields)
    return add(code, name, detail, **base)


def usable(code, name, detail, property_type, formula, price):
    stack(code, name, detail, canActive=True, activeType="Properties", activePropertiesType=property_type,
          active_give_Value=formula, cost_coin=price)


ENERGY_TEXT = texts("Restores [VALUE] energy.", "ฟื้นฟูพลังงาน [VALUE] หน่วย", "Rend [VALUE] points d'énergie.",
                    "Recupera [VALUE] de energía.", "Восстанавливает [VALUE] энергии.", "에너지를 [VALUE] 회복합니다.",
                    "エネルギーを[VALUE]回復する。", "恢复[VALUE]点体力。", "Hồi [VALUE] năng lượng.")
usable("ENERGY001", texts("Small Energy Drink", "เครื่องดื่มพลังงานขนาดเล็ก", "Petite boisson énergisante", "Bebida energética pequeña",
                          "Малый энергетик", "작은 에너지 음료", "エナジードリンク（小）", "小瓶能量饮料", "Nước tăng lực nhỏ"),
       ENERGY_TEXT, "ENEGRY", "5", 30)
usable("ENERGY002", texts("Energy Drink", "เครื่องดื่มพลังงาน", "Boisson énergisante", "Bebida energética", "Энергетик",
                          "에너지 음료", "エナジードリンク", "能量饮料", "Nước tăng lực"),
       ENERGY_TEXT, "ENEGRY", "10", 60)
usable("ENERGY003", texts("Large Energy Drink", "เครื่องดื่มพลังงานขนาดใหญ่", "Grande boisson énergisante", "Bebida energética grande",
                          "Большой энергетик", "큰 에너지 음료", "エナジードリンク（大）", "大瓶能量饮料", "Nước tăng lực lớn"),
       ENERGY_TEXT, "ENEGRY", "30", 150)

COIN_TEXT = texts("Open it at level [LV] to get [VALUE] coins.", "เปิดที่เลเวล [LV] เพื่อรับ [VALUE] เหรียญ",
                  "À ouvrir au niveau [LV] pour [VALUE] pièces.", "Ábrelo en el nivel [LV] para recibir [VALUE] monedas.",
                  "Откройте на уровне [LV], чтобы получить [VALUE] монет.", "레벨 [LV]에서 열면 코인 [VALUE]개를 얻습니다.",
                  "レベル[LV]で開けると[VALUE]コインを得る。", "在[LV]级打开可获得[VALUE]金币。",
                  "Mở ở cấp [LV] để nhận [VALUE] xu.")
usable("COIN001", texts("Small Coin Pouch", "ถุงเหรียญเล็ก", "Petite bourse", "Bolsa de monedas pequeña", "Малый кошель",
                        "작은 코인 주머니", "コイン袋（小）", "小钱袋", "Túi xu nhỏ"), COIN_TEXT, "GOLD", "LV*50", 10)
usable("COIN002", texts("Coin Pouch", "ถุงเหรียญ", "Bourse", "Bolsa de monedas", "Кошель", "코인 주머니", "コイン袋", "钱袋", "Túi xu"),
       COIN_TEXT, "GOLD", "LV*200", 10)
usable("COIN003", texts("Coin Chest", "หีบเหรียญ", "Coffre de pièces", "Cofre de monedas", "Сундук монет", "코인 상자", "コイン箱", "金币宝箱", "Rương xu"),
       COIN_TEXT, "GOLD", "LV*1000", 10)

DIAMOND_TEXT = texts("Gives [VALUE] diamonds.", "ได้รับเพชร [VALUE] เม็ด", "Donne [VALUE] diamants.", "Da [VALUE] diamantes.",
                     "Даёт [VALUE] алмазов.", "다이아몬드 [VALUE]개를 얻습니다.", "ダイヤを[VALUE]個得る。", "获得[VALUE]钻石。",
                     "Nhận [VALUE] kim cương.")
usable("DIAMOND001", texts("Diamond Pouch", "ถุงเพชร", "Bourse de diamants", "Bolsa de diamantes", "Мешочек алмазов",
                           "다이아몬드 주머니", "ダイヤ袋", "钻石袋", "Túi kim cương"), DIAMOND_TEXT, "DIAMOND", "10", 10)
usable("DIAMOND002", texts("Diamond Chest", "หีบเพชร", "Coffre de diamants", "Cofre de diamantes", "Сундук алмазов",
                           "다이아몬드 상자", "ダイヤ箱", "钻石宝箱", "Rương kim cương"), DIAMOND_TEXT, "DIAMOND", "50", 10)

EXP_TEXT = texts("Gives [VALUE] EXP at level [LV].", "ได้รับ EXP [VALUE] ที่เลเวล [LV]", "Donne [VALUE] EXP au niveau [LV].",
                 "Da [VALUE] EXP en el nivel [LV].", "Даёт [VALUE] опыта на уровне [LV].", "레벨 [LV]에서 EXP [VALUE]를 얻습니다.",
                 "レベル[LV]で経験値[VALUE]を得る。", "在[LV]级获得[VALUE]经验。", "Nhận [VALUE] EXP ở cấp [LV].")
usable("EXP001", texts("Small EXP Potion", "ยา EXP ขนาดเล็ก", "Petite potion d'EXP", "Poción de EXP pequeña", "Малое зелье опыта",
                       "작은 경험치 물약", "経験値ポーション（小）", "小经验药水", "Bình EXP nhỏ"), EXP_TEXT, "EXP", "LV*20+100", 50)
usable("EXP002", texts("EXP Potion", "ยา EXP", "Potion d'EXP", "Poción de EXP", "Зелье опыта", "경험치 물약", "経験値ポーション",
                       "经验药水", "Bình EXP"), EXP_TEXT, "EXP", "LV*100+500", 200)
usable("EXP003", texts("Large EXP Potion", "ยา EXP ขนาดใหญ่", "Grande potion d'EXP", "Poción de EXP grande", "Большое зелье опыта",
                       "큰 경험치 물약", "経験値ポーション（大）", "大经验药水", "Bình EXP lớn"), EXP_TEXT, "EXP", "LV*500+2000", 800)
usable("SKILLBOOK01", texts("Skill Book", "ตำราสกิล", "Livre de compétence", "Libro de habilidad", "Книга умений", "스킬북", "スキルブック",
                            "技能书", "Sách kỹ năng"),
       texts("Gives [VALUE] skill point.", "ได้รับแต้มสกิล [VALUE] แต้ม", "Donne [VALUE] point de compétence.",
             "Da [VALUE] punto de habilidad.", "Даёт [VALUE] очко умений.", "스킬 포인트 [VALUE]를 얻습니다.",
             "スキルポイントを[VALUE]得る。", "获得[VALUE]技能点。", "Nhận [VALUE] điểm kỹ năng."),
       "SKILL_POINT", "1", 500)

BOX_TEXT = texts("Open it to receive the items inside.", "เปิดเพื่อรับไอเทมข้างใน", "Ouvrez-la pour recevoir son contenu.",
                 "Ábrela para recibir los objetos de dentro.", "Откройте, чтобы получить содержимое.", "열면 안에 든 아이템을 받습니다.",
                 "開けると中のアイテムを得る。", "打开可获得其中的物品。", "Mở ra để nhận vật phẩm bên trong.")


def box(code, name, contents, price):
    stack(code, name, BOX_TEXT, canActive=True, activeType="Item", cost_coin=price,
          active_give_item=[{"itemData": c, "count": n} for c, n in contents])


box("BOX_STARTER", texts("Starter Box", "กล่องผู้เริ่มต้น", "Boîte du débutant", "Caja de principiante", "Набор новичка",
                         "초보자 상자", "初心者ボックス", "新手礼盒", "Hộp tân thủ"),
    [("ENERGY002", 2), ("COIN001", 3), ("BAIT01", 5)], 10)
box("BOX_FORGE", texts("Forge Box", "กล่องโรงตีเหล็ก", "Boîte de forge", "Caja de forja", "Ящик кузнеца", "대장간 상자",
                       "鍛冶ボックス", "锻造礼盒", "Hộp rèn"),
    [("IRON", 5), ("CYSTAL01", 2), ("CARD5", 1)], 10)
box("BOX_UPGRADE", texts("Upgrade Box", "กล่องอัปเกรด", "Boîte d'amélioration", "Caja de mejora", "Ящик улучшения",
                         "강화 상자", "強化ボックス", "强化礼盒", "Hộp cường hóa"),
    [("IRON2", 3), ("CARD10", 1)], 10)
box("BOX_RUNE", texts("Rune Ticket Box", "กล่องตั๋วรูน", "Boîte de tickets de rune", "Caja de tickets de runa", "Ящик рунных билетов",
                      "룬 티켓 상자", "ルーンチケットボックス", "符文券礼盒", "Hộp vé rune"),
    [("RUNETICKET01", 5)], 10)
box("BOX_FISH", texts("Bait Box", "กล่องเหยื่อตกปลา", "Boîte d'appâts", "Caja de cebos", "Ящик наживки", "미끼 상자", "エサボックス",
                      "鱼饵礼盒", "Hộp mồi câu"),
    [("BAIT01", 10)], 10)

# ---------------------------------------------------------------------------------------------------
# Keys, tickets and scrolls that windows spend.

stack("KEYDUN001", texts("Dungeon Key", "กุญแจดันเจี้ยน", "Clé de donjon", "Llave de mazmorra", "Ключ подземелья", "던전 열쇠",
                         "ダンジョンの鍵", "地下城钥匙", "Chìa khóa hầm ngục"),
      texts("Opens the gold, EXP and stone dungeons.", "ใช้เข้าดันเจี้ยนทอง EXP และหิน", "Ouvre les donjons d'or, d'EXP et de pierre.",
            "Abre las mazmorras de oro, EXP y piedra.", "Открывает подземелья золота, опыта и камней.", "골드, 경험치, 광석 던전에 입장합니다.",
            "ゴールド・経験値・鉱石ダンジョンに入れる。", "可进入金币、经验和矿石地下城。", "Mở hầm ngục vàng, EXP và đá."), cost_coin=300)
stack("LEGENDSPINCOIN", texts("Legend Spin Coin", "เหรียญหมุนตำนาน", "Jeton de roue légendaire", "Ficha de ruleta legendaria",
                              "Жетон легендарной рулетки", "전설 룰렛 코인", "レジェンドスピンコイン", "传说转盘币", "Xu vòng quay huyền thoại"),
      texts("Spins the legend wheel once.", "หมุนวงล้อตำนานหนึ่งครั้ง", "Fait tourner la roue légendaire une fois.",
            "Gira la ruleta legendaria una vez.", "Один раз вращает легендарную рулетку.", "전설 룰렛을 한 번 돌립니다.",
            "レジェンドルーレットを1回回す。", "转动一次传说转盘。", "Quay vòng quay huyền thoại một lần."), cost_coin=300)
stack("FORTUNETICKET01", texts("Fortune Ticket", "ตั๋วเสี่ยงโชค", "Ticket de fortune", "Ticket de fortuna", "Билет удачи", "행운 티켓",
                               "フォーチュンチケット", "幸运券", "Vé may mắn"),
      texts("One draw of the fortune event.", "สุ่มรางวัลกิจกรรมเสี่ยงโชคหนึ่งครั้ง", "Un tirage de l'événement fortune.",
            "Una tirada del evento de fortuna.", "Одна попытка в событии удачи.", "행운 이벤트를 한 번 뽑습니다.",
            "フォーチュンイベントを1回引く。", "幸运活动抽奖一次。", "Một lượt rút sự kiện may mắn."), cost_coin=300)
stack("RUNETICKET01", texts("Rune Ticket", "ตั๋วรูน", "Ticket de rune", "Ticket de runa", "Рунный билет", "룬 티켓", "ルーンチケット",
                            "符文券", "Vé rune"),
      texts("One rune draw. Also comes from breaking runes.", "สุ่มรูนหนึ่งครั้ง ได้จากการแยกรูนด้วย",
            "Un tirage de rune. S'obtient aussi en brisant des runes.", "Una tirada de runa. También sale al romper runas.",
            "Одна попытка получить руну. Также даётся за разбор рун.", "룬을 한 번 뽑습니다. 룬을 분해해도 얻습니다.",
            "ルーンを1回引く。ルーン分解でも得られる。", "抽取一次符文，分解符文也可获得。", "Một lượt rút rune. Cũng nhận được khi phân giải rune."),
      cost_coin=300)
stack("RESETSKILL01", texts("Skill Reset Scroll", "ม้วนรีเซ็ตสกิล", "Parchemin de réinitialisation des compétences",
                            "Pergamino de reinicio de habilidades", "Свиток сброса умений", "스킬 초기화 주문서", "スキルリセットの巻物",
                            "技能重置卷轴", "Cuộn đặt lại kỹ năng"),
      texts("Returns every passive skill point.", "คืนแต้มสกิลติดตัวทั้งหมด", "Rend tous les points de compétences passives.",
            "Devuelve todos los puntos de habilidades pasivas.", "Возвращает все очки пассивных умений.", "패시브 스킬 포인트를 모두 돌려받습니다.",
            "パッシブスキルポイントをすべて戻す。", "返还全部被动技能点。", "Hoàn lại mọi điểm kỹ năng bị động."), cost_coin=1000)
stack("RESETSTATUS01", texts("Status Reset Scroll", "ม้วนรีเซ็ตสเตตัส", "Parchemin de réinitialisation des attributs",
                             "Pergamino de reinicio de atributos", "Свиток сброса характеристик", "스탯 초기화 주문서", "ステータスリセットの巻物",
                             "属性重置卷轴", "Cuộn đặt lại chỉ số"),
      texts("Returns every STR, AGI and INT point.", "คืนแต้ม STR AGI และ INT ทั้งหมด", "Rend tous les points de FOR, AGI et INT.",
            "Devuelve todos los puntos de FUE, AGI e INT.", "Возвращает все очки СИЛ, ЛВК и ИНТ.", "STR, AGI, INT 포인트를 모두 돌려받습니다.",
            "STR・AGI・INTのポイントをすべて戻す。", "返还全部力量、敏捷和智力点。", "Hoàn lại mọi điểm STR, AGI và INT."), cost_coin=1000)
stack("RESETSOUL01", texts("Soul Reset Scroll", "ม้วนรีเซ็ตวิญญาณ", "Parchemin de réinitialisation des âmes", "Pergamino de reinicio de almas",
                           "Свиток сброса душ", "영혼 초기화 주문서", "ソウルリセットの巻物", "灵魂重置卷轴", "Cuộn đặt lại linh hồn"),
      texts("Returns the souls spent on soul bonuses.", "คืนวิญญาณที่ใช้กับโบนัสวิญญาณ", "Rend les âmes dépensées en bonus d'âme.",
            "Devuelve las almas gastadas en bonificaciones.", "Возвращает души, потраченные на бонусы.", "영혼 보너스에 쓴 영혼을 돌려받습니다.",
            "ソウルボーナスに使った魂を戻す。", "返还用于灵魂加成的灵魂。", "Hoàn lại linh hồn đã dùng cho thưởng linh hồn."), cost_coin=1000)

# Souls: the soul tower pays them; the soul window spends them (colour and tier are in the code).
SOUL_TEXT = texts("A soul from the soul tower. Spend it on permanent bonuses.", "วิญญาณจากหอคอยวิญญาณ ใช้แลกโบนัสถาวร",
                  "Une âme de la tour des âmes, pour des bonus permanents.", "Un alma de la torre de almas, para bonificaciones permanentes.",
                  "Душа из башни душ. Тратится на постоянные бонусы.", "영혼의 탑에서 얻은 영혼입니다. 영구 보너스에 사용합니다.",
                  "ソウルタワーの魂。永続ボーナスに使う。", "来自灵魂塔的灵魂，可兑换永久加成。", "Linh hồn từ tháp linh hồn. Dùng cho thưởng vĩnh viễn.")
SOULS = [
    ("Red", texts("Red Soul", "วิญญาณสีแดง", "Âme rouge", "Alma roja", "Красная душа", "붉은 영혼", "赤の魂", "红色灵魂", "Linh hồn đỏ")),
    ("Yellow", texts("Yellow Soul", "วิญญาณสีเหลือง", "Âme jaune", "Alma amarilla", "Жёлтая душа", "노란 영혼", "黄の魂", "黄色灵魂", "Linh hồn vàng")),
    ("White", texts("White Soul", "วิญญาณสีขาว", "Âme blanche", "Alma blanca", "Белая душа", "하얀 영혼", "白の魂", "白色灵魂", "Linh hồn trắng")),
]
for colour, name in SOULS:
    for tier in range(1, 4):
        stack("%sSoul%02d" % (colour, tier), [n + " " + ROMAN[tier - 1] for n in name], SOUL_TEXT, itemLevel=tier, cost_coin=0, canSell=False)

# ---------------------------------------------------------------------------------------------------
# Forge materials.

OPTION_STONE_TEXT = texts("Re-rolls an item's options into {n} lines.", "สุ่มออปชันของไอเทมใหม่เป็น {n} บรรทัด",
                          "Relance les options d'un objet en {n} lignes.", "Vuelve a tirar las opciones de un objeto en {n} líneas.",
                          "Перебрасывает свойства предмета: {n} строк.", "아이템 옵션을 {n}줄로 다시 뽑습니다.",
                          "アイテムのオプションを{n}行で再抽選する。", "将物品属性重新随机为{n}条。", "Đổi lại thuộc tính vật phẩm thành {n} dòng.")
OPTION_STONE_NAME = texts("Option Stone {g}", "หินออปชัน {g}", "Pierre d'option {g}", "Piedra de opción {g}", "Камень свойств {g}",
                          "옵션석 {g}", "オプション石 {g}", "属性石 {g}", "Đá thuộc tính {g}")
for n in range(1, 6):
    stack("CYSTAL%02d" % n, [t.format(g=ROMAN[n - 1]) for t in OPTION_STONE_NAME], numbered(OPTION_STONE_TEXT, n),
          itemLevel=n, cost_coin=500 * 2 ** (n - 1))
stack("IRON", texts("Upgrade Stone", "หินอัปเกรด", "Pierre d'amélioration", "Piedra de mejora", "Камень улучшения", "강화석",
                    "強化石", "强化石", "Đá cường hóa"),
      texts("Needed to upgrade equipment from +0 to +9.", "ใช้อัปเกรดอุปกรณ์จาก +0 ถึง +9", "Sert à améliorer l'équipement de +0 à +9.",
            "Sirve para mejorar el equipo de +0 a +9.", "Нужен для улучшения снаряжения с +0 до +9.", "장비를 +0에서 +9까지 강화할 때 필요합니다.",
            "装備を+0から+9まで強化するのに必要。", "将装备从+0强化到+9时需要。", "Cần để cường hóa trang bị từ +0 đến +9."), cost_coin=200)
stack("IRON2", texts("Greater Upgrade Stone", "หินอัปเกรดขั้นสูง", "Pierre d'amélioration supérieure", "Piedra de mejora superior",
                     "Большой камень улучшения", "상급 강화석", "上級強化石", "高级强化石", "Đá cường hóa cao cấp"),
      texts("Needed to upgrade equipment from +10 to +19.", "ใช้อัปเกรดอุปกรณ์จาก +10 ถึง +19", "Sert à améliorer l'équipement de +10 à +19.",
            "Sirve para mejorar el equipo de +10 a +19.", "Нужен для улучшения снаряжения с +10 до +19.", "장비를 +10에서 +19까지 강화할 때 필요합니다.",
            "装備を+10から+19まで強化するのに必要。", "将装备从+10强化到+19时需要。", "Cần để cường hóa trang bị từ +10 đến +19."), cost_coin=1000)
LUCK_NAME = texts("Luck Card +{n}%", "การ์ดนำโชค +{n}%", "Carte de chance +{n} %", "Carta de suerte +{n}%", "Карта удачи +{n}%",
                  "행운 카드 +{n}%", "ラッキーカード+{n}%", "幸运卡 +{n}%", "Thẻ may mắn +{n}%")
LUCK_TEXT = texts("Adds {n} points to the upgrade chance.", "เพิ่มโอกาสอัปเกรด {n} แต้ม", "Ajoute {n} points à la chance d'amélioration.",
                  "Añade {n} puntos a la probabilidad de mejora.", "Добавляет {n} к шансу улучшения.", "강화 확률을 {n} 올립니다.",
                  "強化成功率を{n}上げる。", "强化成功率增加{n}点。", "Tăng {n} điểm tỉ lệ cường hóa.")
for n in (5, 10, 15, 20, 25):
    stack("CARD%d" % n, numbered(LUCK_NAME, n), numbered(LUCK_TEXT, n), cost_coin=60 * n)
CRAFT_STONE = texts("Craft Stone", "หินคราฟต์", "Pierre d'artisanat", "Piedra de forja", "Камень ковки", "제작석", "クラフト石", "合成石", "Đá chế tác")
CRAFT_STONE_TEXT = texts("Stands in for an item of the same level when crafting.", "ใช้แทนไอเทมเลเวลเดียวกันตอนคราฟต์",
                         "Remplace un objet du même niveau lors de la fabrication.", "Sustituye a un objeto del mismo nivel al forjar.",
                         "Заменяет предмет того же уровня при ковке.", "제작 시 같은 레벨의 아이템을 대신합니다.",
                         "合成で同じレベルのアイテムの代わりになる。", "合成时可代替同等级的物品。", "Thay cho vật phẩm cùng cấp khi chế tác.")
for t, (level, material) in enumerate(TIERS[:-1], start=1):
    stack("UPSTONE%02d" % t, compose(material, CRAFT_STONE), CRAFT_STONE_TEXT, itemLevel=t, canCraft=True, cost_coin=100 * t)

# ---------------------------------------------------------------------------------------------------
# Fishing: the bait and the fish of the four grades of the fishing draw.

stack("BAIT01", texts("Fishing Bait", "เหยื่อตกปลา", "Appât", "Cebo", "Наживка", "낚시 미끼", "釣りエサ", "鱼饵", "Mồi câu"),
      texts("One cast at the fishing spot.", "ตกปลาได้หนึ่งครั้ง", "Un lancer au coin de pêche.", "Un lance en el lugar de pesca.",
            "Один заброс на месте рыбалки.", "낚시터에서 한 번 낚시합니다.", "釣り場で1回釣りができる。", "在钓鱼点钓一次鱼。",
            "Một lần câu ở điểm câu cá."), cost_coin=100)
FISH_GRADES = [
    texts("A common fish. Sell it for coins.", "ปลาธรรมดา ขายเป็นเหรียญได้", "Un poisson commun, à vendre contre des pièces.",
          "Un pez común. Véndelo por monedas.", "Обычная рыба. Продайте за монеты.", "흔한 물고기입니다. 코인으로 팔 수 있습니다.",
          "よくいる魚。コインで売れる。", "普通的鱼，可出售换金币。", "Cá thường. Bán lấy xu."),
    texts("A rare fish. Sell it for coins.", "ปลาหายาก ขายเป็นเหรียญได้", "Un poisson rare, à vendre contre des pièces.",
          "Un pez raro. Véndelo por monedas.", "Редкая рыба. Продайте за монеты.", "희귀한 물고기입니다. 코인으로 팔 수 있습니다.",
          "珍しい魚。コインで売れる。", "稀有的鱼，可出售换金币。", "Cá hiếm. Bán lấy xu."),
    texts("A very rare fish (SR).", "ปลาหายากมาก (SR)", "Un poisson très rare (SR).", "Un pez muy raro (SR).", "Очень редкая рыба (SR).",
          "매우 희귀한 물고기(SR)입니다.", "とても珍しい魚（SR）。", "非常稀有的鱼（SR）。", "Cá rất hiếm (SR)."),
    texts("A legendary fish (UR).", "ปลาในตำนาน (UR)", "Un poisson légendaire (UR).", "Un pez legendario (UR).", "Легендарная рыба (UR).",
          "전설의 물고기(UR)입니다.", "伝説の魚（UR）。", "传说中的鱼（UR）。", "Cá huyền thoại (UR)."),
]
FISH = [
    texts("Sardine", "ปลาซาร์ดีน", "Sardine", "Sardina", "Сардина", "정어리", "イワシ", "沙丁鱼", "Cá mòi"),
    texts("Carp", "ปลาคาร์พ", "Carpe", "Carpa", "Карп", "잉어", "コイ", "鲤鱼", "Cá chép"),
    texts("Perch", "ปลากะพง", "Perche", "Perca", "Окунь", "농어", "スズキ", "鲈鱼", "Cá rô"),
    texts("Salmon", "ปลาแซลมอน", "Saumon", "Salmón", "Лосось", "연어", "サケ", "三文鱼", "Cá hồi"),
    texts("Tuna", "ปลาทูน่า", "Thon", "Atún", "Тунец", "참치", "マグロ", "金枪鱼", "Cá ngừ"),
    texts("Catfish", "ปลาดุก", "Poisson-chat", "Bagre", "Сом", "메기", "ナマズ", "鲶鱼", "Cá trê"),
    texts("Swordfish", "ปลากระโทงดาบ", "Espadon", "Pez espada", "Меч-рыба", "황새치", "カジキ", "剑鱼", "Cá kiếm"),
    texts("Pufferfish", "ปลาปักเป้า", "Poisson-globe", "Pez globo", "Рыба-фугу", "복어", "フグ", "河豚", "Cá nóc"),
    texts("Octopus", "ปลาหมึกยักษ์", "Pieuvre", "Pulpo", "Осьминог", "문어", "タコ", "章鱼", "Bạch tuộc"),
    texts("Golden Koi", "ปลาคาร์พทองคำ", "Koï doré", "Koi dorado", "Золотой кои", "황금 잉어", "黄金の鯉", "金锦鲤", "Cá koi vàng"),
    texts("Dragonfish", "ปลามังกร", "Poisson-dragon", "Pez dragón", "Рыба-дракон", "용물고기", "竜魚", "龙鱼", "Cá rồng"),
    texts("Moon Jellyfish", "แมงกะพรุนจันทรา", "Méduse lunaire", "Medusa lunar", "Лунная медуза", "달 해파리", "月のクラゲ", "月光水母", "Sứa mặt trăng"),
]
for i, name in enumerate(FISH):
    grade = i // 3
    stack("FISH%02d" % (i + 1), name, FISH_GRADES[grade], itemLevel=grade + 1, cost_coin=[150, 600, 3000, 15000][grade])

stack("WOOD01", texts("Wood", "ไม้", "Bois", "Madera", "Древесина", "목재", "木材", "木材", "Gỗ"),
      texts("Donate it to furnish the guild room.", "บริจาคเพื่อตกแต่งห้องกิลด์", "À donner pour meubler la salle de guilde.",
            "Dónala para amueblar la sala del gremio.", "Пожертвуйте на обстановку зала гильдии.", "길드 방 가구에 기부합니다.",
            "ギルドルームの家具に寄付する。", "捐献用于布置公会房间。", "Quyên góp để trang trí phòng bang hội."), cost_coin=30)

# ---------------------------------------------------------------------------------------------------
# Hair: the 18 styles of character creation (index 0 to 17) and hair dyes (colour without "#").

HAIR_NAME = texts("Hairstyle {n}", "ทรงผม {n}", "Coiffure {n}", "Peinado {n}", "Причёска {n}", "헤어스타일 {n}", "ヘアスタイル{n}",
                  "发型{n}", "Kiểu tóc {n}")
HAIR_TEXT = texts("Changes your hairstyle.", "เปลี่ยนทรงผมของคุณ", "Change votre coiffure.", "Cambia tu peinado.", "Меняет причёску.",
                  "헤어스타일을 바꿉니다.", "髪型を変える。", "改变你的发型。", "Đổi kiểu tóc của bạn.")
for index in range(18):
    stack("HAIRSTYLE%02d" % (index + 1), numbered(HAIR_NAME, index + 1), HAIR_TEXT, canActive=True, activeType="HairStyle",
          active_give_Value=str(index), cost_coin=500)
DYE_NAME = texts("{c} Hair Dye", "ยาย้อมผมสี{c}", "Teinture {c}", "Tinte {c}", "Краска для волос: {c}", "{c} 염색약", "{c}のヘアカラー",
                 "{c}染发剂", "Thuốc nhuộm tóc {c}")
DYE_TEXT = texts("Changes your hair colour.", "เปลี่ยนสีผมของคุณ", "Change la couleur de vos cheveux.", "Cambia el color de tu pelo.",
                 "Меняет цвет волос.", "머리 색을 바꿉니다.", "髪の色を変える。", "改变你的发色。", "Đổi màu tóc của bạn.")
DYES = [
    ("393939", texts("Black", "ดำ", "noire", "negro", "чёрный", "검은", "黒", "黑色", "đen")),
    ("F2D16B", texts("Blond", "บลอนด์", "blonde", "rubio", "блонд", "금발", "金", "金色", "vàng")),
    ("C0392B", texts("Red", "แดง", "rouge", "rojo", "красный", "빨간", "赤", "红色", "đỏ")),
    ("2E86C1", texts("Blue", "น้ำเงิน", "bleue", "azul", "синий", "파란", "青", "蓝色", "xanh dương")),
    ("27AE60", texts("Green", "เขียว", "verte", "verde", "зелёный", "초록", "緑", "绿色", "xanh lá")),
    ("8E44AD", texts("Purple", "ม่วง", "violette", "morado", "фиолетовый", "보라", "紫", "紫色", "tím")),
    ("ECF0F1", texts("White", "ขาว", "blanche", "blanco", "белый", "흰", "白", "白色", "trắng")),
    ("E67E22", texts("Orange", "ส้ม", "orange", "naranja", "оранжевый", "주황", "オレンジ", "橙色", "cam")),
]
for i, (colour, name) in enumerate(DYES, start=1):
    stack("HAIRCOLOR%02d" % i, fill(DYE_NAME, c=name), DYE_TEXT, canActive=True, activeType="HairColor", active_give_Value=colour,
          cost_coin=300)

# ---------------------------------------------------------------------------------------------------

codes = [i["itemCode"] for i in items]
assert len(codes) == len(set(codes)), "duplicate item codes"
for code in codes:
    assert not any(ch in code for ch in "|+,"), code
    for mark in CODE_MARKS:
        # The forge and the sort key look for these words inside codes; keep them to their own groups.
        owner = {"CYSTAL": "CYSTAL0", "UPSTONE": "UPSTONE", "BAIT": "BAIT", "IRON": "IRON", "CARD": "CARD"}[mark]
        assert mark not in code or code.startswith(owner), (mark, code)
for entry in items:
    assert len(entry["itemName"]) == LANGS and len(entry["itemDetail"]) == LANGS

with open(OUT, "w", encoding="utf-8") as f:
    json.dump({"optionPools": OPTION_POOLS, "itemList": items}, f, ensure_ascii=False, indent=1)
    f.write("\n")
print("%d items written to %s" % (len(items), os.path.normpath(OUT)))
