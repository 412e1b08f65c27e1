"""Prints the narration plan: one line per slot, tab separated:
    board  slot  mode  title  message  action
("-" for an empty part) with the texts rewritten so espeak-ng reads them naturally.

usage: narration.py [cards.tsv]
Without the cards file (or when it is absent) only the card titles below
are spoken, so every slot still gets a clip.
"""
import os
import re
import sys

# Slot order of the two clip records, and the card title each slot belongs to.
APP = [
    ("aPracaENossa", "A praça é nossa!"),
    ("acampamentoUrbano", "Acampamento Urbano"),
    ("bonsSamaritanos", "Bom samaritanos"),
    ("contaminacao", "Contaminação"),
    ("dancaDasCadeiras", "Dança das cadeiras"),
    ("deuALoucaNoGerente", "Deu a louca no gerente!"),
    ("epdemiaDeMosquitos", "Epidemia de Mosquitos"),
    ("estourouABolha", "Estourou a bolha"),
    ("feiraoDePropriedades", "Feirão de Propriedades"),
    ("feriadoNacional", "Feriado nacional"),
    ("horaDeViajar", "Hora de viajar"),
    ("incendio", "Incêndio!"),
    ("inundacao", "Inundação!"),
    ("IPTU", "IPTU"),
    ("luzCameraAcao", "Luz, câmera, ação!"),
    ("nacionalizacao", "Nacionalização"),
    ("oportunidadeDeNegocios", "Oportunidade de negócios"),
    ("pontoDeOnibus", "Ponto de ônibus"),
    ("reformas", "Reformas"),
    ("vaiDeMetroAoMeuCoracao", "Vai de metrô ao meu coração"),
]
B2018 = [
    ("acampamentoUrbano", "Acampamento Urbano"),
    ("apagao", "Apagão!"),
    ("bonsSamaritanos", "Bom samaritanos"),
    ("buracoNaPista", "Buraco na pista"),
    ("contaminacao", "Contaminação"),
    ("dancaDasCadeiras", "Dança das cadeiras"),
    ("deuALoucaNoGerente", "Deu a louca no gerente!"),
    ("epdemiaDeMosquitos", "Epidemia de Mosquitos"),
    ("estourouABolha", "Estourou a bolha"),
    ("feiraoDePropriedades", "Feirão de Propriedades"),
    ("feriadoNacional", "Feriado nacional"),
    ("incendio", "Incêndio!"),
    ("IPTU", "IPTU"),
    ("naBeiraDaPraia", "Na beira da Praia"),
    ("nacionalizacao", "Nacionalização"),
    ("nuvemDePoeira", "Nuvem de poeira"),
    ("oportunidadeDeNegocios", "Oportunidade de negócios"),
    ("pegadaEcologica", "Pegada ecológica"),
    ("pontoDeOnibus", "Ponto de ônibus"),
    ("vaiDeMetroAoMeuCoracao", "Vai de metrô ao meu coração"),
]

# Written forms that the synthesiser would otherwise misread.
WORDS = [
    (r"\bIPTU\b", "I P T U"),
    (r"\bAv\.\s*", "Avenida "),
    (r"\bJd\.\s*", "Jardim "),
    (r"\bCia\.\s*", "Companhia "),
    (r"\bPça\.\s*", "Praça "),
    (r"\bR\.\s+(?=[A-ZÁÉÍÓÚ])", "Rua "),
    (r"\bn[ºo°]\s*(?=\d)", "número "),
    (r"\bjd\b", "Jardim"),
    (r"\bNiemeyer\b", "Nimáier"),   # as it is said in Brazil
]


def speakable(text):
    t = text.strip()
    if len(t) >= 2 and t[0] == t[-1] == '"':
        t = t[1:-1].replace('""', '"')
    for pat, rep in WORDS:
        t = re.sub(pat, rep, t)
    # "R$ 10.000,00" -> "10.000 reais"; "R$ 1" -> "1 real"
    t = re.sub(r"R\$\s*(\d[\d.]*)(?:,00)?",
               lambda m: m.group(1) + (" real" if m.group(1) == "1" else " reais"), t)
    # multiplication sign between an amount and the thing it multiplies
    t = re.sub(r"(?<=\d)\s*[xX×]\s+", " vezes ", t)
    t = re.sub(r"\s+[xX×]\s+", " vezes ", t)
    t = re.sub(r"\s+", " ", t).strip()
    return t


def sentence(t):
    """Close each part with punctuation so the voice falls at its end."""
    return t if not t or t[-1] in ".!?…" else t + "."


def read_cards(path):
    rows = {}
    with open(path, encoding="utf-8-sig") as f:
        lines = [ln.rstrip("\r\n") for ln in f if ln.strip()]
    head = [h.strip().lower() for h in lines[0].split("\t")]
    need = ["board", "clip", "title", "message", "action"]
    missing = [h for h in need if h not in head]
    if missing:
        sys.exit("cards file lacks columns: " + ", ".join(missing))
    for ln in lines[1:]:
        cells = ln.split("\t")
        cells += [""] * (len(head) - len(cells))
        r = dict(zip(head, cells))
        board = r["board"].strip()
        if board == "2018-extra":
            # a slot no card uses: only its title is spoken
            board = "2018"
            r["message"] = r["action"] = ""
        rows[(board, r["clip"].strip())] = r
    return rows


def main():
    cards = sys.argv[1] if len(sys.argv) > 1 else ""
    rows = read_cards(cards) if cards and os.path.exists(cards) else None
    out = []
    for board, slots in (("app", APP), ("2018", B2018)):
        for slot, title in slots:
            if rows is None:
                out.append((board, slot, "title", title, "", ""))
                continue
            r = rows.get((board, slot))
            if r is None:
                sys.exit("cards file has no row for %s/%s" % (board, slot))
            msg, act = r["message"].strip(), r["action"].strip()
            mode = "full" if (msg or act) else "title"
            out.append((board, slot, mode, r["title"], msg, act))
    for board, slot, mode, title, msg, act in out:
        parts = [sentence(speakable(p)) if p else "" for p in (title, msg, act)]
        for p in parts:
            if "\t" in p or "\n" in p:
                sys.exit("bad text in " + slot)
        # "-" marks an empty part: shell `read` would merge adjacent tabs
        print("\t".join([board, slot, mode] + [p or "-" for p in parts]))


if __name__ == "__main__":
    main()
