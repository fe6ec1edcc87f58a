"""Template registry: a template draws one sprite onto a canvas from its colours and options."""

_TEMPLATES = {}


def template(*names):
    def deco(fn):
        for n in names:
            if n in _TEMPLATES:
                raise ValueError("template %s defined twice" % n)
            _TEMPLATES[n] = fn
        return fn
    return deco


def get(name):
    try:
        return _TEMPLATES[name]
    except KeyError:
        raise KeyError("no template named %r" % name) from None


def names():
    return sorted(_TEMPLATES)
